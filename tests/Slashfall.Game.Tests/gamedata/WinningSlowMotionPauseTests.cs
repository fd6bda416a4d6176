/*
 * Brings the first level to its "Last Cut" state, pauses it there, and follows both ways out of
 * the pause menu: resuming and quitting. Each test starts from CutTheLastEnemy and finds HUD
 * elements by path through Hud. The checks read the visible panels together with the scene's time
 * scales, because the pause and the slow motion both act on time and must not undo or outlast each
 * other.
 */
using Slashfall.Engine;
using Slashfall.Engine.UI;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

/// <summary>Pausing in the slow motion between the winning cut and the "level complete" panel.</summary>
[Collection(BladeCollection.Name)]
public sealed class WinningSlowMotionPauseTests
{
    /// <summary>
    /// Drags level across the stage at height 1.3, then waits up to 120 frames for the state. It
    /// returns while the slow motion is still to be played out, and the caller must dispose the
    /// level.
    /// </summary>
    private static FirstLevel CutTheLastEnemy()
    {
        var level = new FirstLevel();
        level.Run(30);
        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(2.8f, 1.3f), frames: 30);
        Assert.True(level.Host.RunUntil(() => level.GameFlow.ActiveStateName == "Last Cut", 120), level.GameFlow.ActiveStateName);
        return level;
    }

    private static Engine.GameObject Hud(FirstLevel level, string path) => level.Scene.Find("HUD")!.FindPath(path)!;

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    [InlineData("focus")]
    public void PausingInTheWinningSlowMotion_Freezes_AndResumingShowsTheLevelComplete(string how)
    {
        using var level = CutTheLastEnemy();
        switch (how)
        {
            case "button":
                Assert.True(UiHitTest.Click(Hud(level, "Play/Pause Button").GetComponent<UiButton>()!));
                break;
            case "escape":
                level.Host.Input.KeysPressed.Add(Key.Escape);
                level.Host.Input.KeysHeld.Add(Key.Escape);
                break;
            // Losing the window's focus has to pause the game by itself, with no key or button
            // involved.
            default:
                level.Host.Input.Focused = false;
                break;
        }

        level.Run(2);
        // Input goes back to neutral before the checks, which shows that the pause outlasts its
        // cause: letting go of Escape or regaining focus must not resume the game.
        level.Host.Input.KeysPressed.Clear();
        level.Host.Input.KeysHeld.Clear();
        level.Host.Input.Focused = true;

        Assert.True(Hud(level, "Pause").ActiveSelf, level.GameFlow.ActiveStateName);
        Assert.True(level.Scene.TimeScales.Paused);
        // Held there well past the slow motion and the settle: the panel does not come up behind the pause menu.
        level.Run(150);
        Assert.False(Hud(level, "Complete").ActiveSelf);
        Assert.True(Hud(level, "Pause").ActiveSelf);

        Assert.True(UiHitTest.Click(Hud(level, "Pause/Resume").GetComponent<UiButton>()!));
        level.Run(2);
        Assert.False(Hud(level, "Pause").ActiveSelf);
        Assert.False(level.Scene.TimeScales.Paused);
        // The panel was held back, not lost: once time runs again it must still appear within 120
        // frames.
        Assert.True(level.Host.RunUntil(() => Hud(level, "Complete").ActiveSelf, 120), level.GameFlow.ActiveStateName);
        Assert.Equal("COINS 50", Hud(level, "Complete/Coins").GetComponent<UiText>()!.text);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void QuittingFromThatPause_GoesToTheTitle_WithTheSlowMotionOff()
    {
        using var level = CutTheLastEnemy();
        Assert.True(UiHitTest.Click(Hud(level, "Play/Pause Button").GetComponent<UiButton>()!));
        level.Run(2);
        Assert.True(UiHitTest.Click(Hud(level, "Pause/Quit").GetComponent<UiButton>()!));
        level.Run(3);

        Assert.Equal("Title", level.GameFlow.ActiveStateName);
        Assert.False(level.Scene.TimeScales.Paused);
        // Paused being false does not show that the slow motion has ended; an effective scale of 1
        // does.
        Assert.Equal(1f, level.Scene.TimeScales.Effective);
        Assert.Empty(level.Errors);
    }
}
