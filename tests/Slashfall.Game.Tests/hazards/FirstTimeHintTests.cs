/*
 * Checks that a hint stays up for its set time on the first meeting, and is hidden at once when
 * its key is already stored. Each test runs on its own in-memory settings, which the constructor
 * puts into the static GameServices.Current and Dispose swaps back for the previous services.
 */
using Slashfall.Engine;
using Slashfall.Engine.Storage;
using Slashfall.Game.Hazards;
using Slashfall.Game.Platform;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Hazards;

[Collection(BladeCollection.Name)]
public sealed class FirstTimeHintTests : IDisposable
{
    private readonly GameServices _previous = GameServices.Current;
    private readonly IStoredSettings _settings = StoredSettings.CreateInMemory();

    public FirstTimeHintTests() => GameServices.Current = new GameServices { Settings = _settings };

    public void Dispose() => GameServices.Current = _previous;

    private static GameObject ShowHint(HazardStage stage)
    {
        var hint = stage.Scene.CreateObject("Hint");
        // The object stays inactive until seenKey and seconds are set, so the activation below
        // already works with both values.
        hint.SetActive(false);
        var component = hint.AddComponent<FirstTimeHint>();
        component.seenKey = "hint_laser";
        component.seconds = 1f;
        hint.SetActive(true);
        return hint;
    }

    [Fact]
    public void FirstMeeting_ShowsTheHintForItsTime_AndRemembersIt()
    {
        var stage = new HazardStage();
        var hint = ShowHint(stage);

        // At 0.02 s per frame, 40 frames are 0.8 s, inside the hint's 1 s; 15 more reach 1.1 s,
        // past it.
        stage.Host.RunFrames(40);
        Assert.True(hint.ActiveSelf);
        stage.Host.RunFrames(15);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(1, _settings.GetInt("hint_laser", 0));
    }

    [Fact]
    public void LaterMeetings_HideTheHintAtOnce()
    {
        _settings.SetInt("hint_laser", 1);
        var stage = new HazardStage();

        var hint = ShowHint(stage);

        Assert.False(hint.ActiveSelf);
    }
}
