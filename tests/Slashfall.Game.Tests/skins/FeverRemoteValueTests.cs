/*
 * Checks that the first level arms and shows its fever meter according to the remote value, and
 * that state machine events hide and show it again. The theory swaps the static
 * GameServices.Current for a copy with its own configuration, builds the level, and puts the
 * earlier services back whatever happens. The second test leaves the services alone and broadcasts
 * the title and level events.
 */
using Slashfall.Game.Fever;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;
using Slashfall.Game.Tests.Blade;
using Slashfall.Game.Tests.Services;

namespace Slashfall.Game.Tests.Skins;

/// <summary>The first level's fever machine, reading "fever_is_active" from the remote configuration.</summary>
public sealed class FeverRemoteValueTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public async Task TheMeterShowsOnlyWhileTheRemoteValueIsOn(string? served, bool shown)
    {
        var previous = GameServices.Current;
        var remote = new InMemoryRemoteConfig();
        await remote.SetDefaultsAsync(RemoteConfigDefaults.Build());
        // With null nothing is overridden and the built-in default answers, which the first case
        // expects to be on.
        IRemoteConfig config = served is null
            ? remote
            : new OverriddenRemoteConfig(remote, new Dictionary<string, string> { ["fever_is_active"] = served });
        // Must be set before the level is built, because the level reads its services from this
        // static property.
        GameServices.Current = previous with { RemoteConfig = config };
        try
        {
            // Declared inside the try, so the level is disposed before the finally block restores
            // the earlier services.
            using var level = new FirstLevel();
            Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
            level.Host.Step();

            var meter = level.Scene.Find("Fever")!.GetComponent<FeverMeter>()!;
            Assert.Equal(shown, meter.Armed);
            Assert.Equal(shown, meter.GameObject.FindChild("Meter")!.ActiveSelf);
        }
        finally
        {
            GameServices.Current = previous;
        }
    }

    [Fact]
    public void TheMeterIsPutAwayOnTheTitle_AndShowsAgainWhenTheNextLevelStarts()
    {
        using var level = new FirstLevel();
        var meter = level.Scene.Find("Fever")!.GetComponent<FeverMeter>()!;
        var machines = Engine.StateMachines.Runtime.FsmSystem.Of(level.Scene);
        Assert.True(meter.Armed);

        machines.Broadcast("TITLE SHOWN");
        level.Run(2);
        Assert.False(meter.GameObject.FindChild("Meter")!.ActiveSelf);

        machines.Broadcast("LEVEL STARTED");
        level.Run(2);
        Assert.True(meter.GameObject.FindChild("Meter")!.ActiveSelf);
    }
}
