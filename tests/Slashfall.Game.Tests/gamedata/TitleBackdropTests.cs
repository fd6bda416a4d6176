using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.GameData;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

/// <summary>The title stands in front of a rooftop with the hero; the level the player taps into replaces it.</summary>
[Collection(BladeCollection.Name)]
public sealed class TitleBackdropTests
{
    [Fact]
    public void TheTitleShowsTheRooftop_KeepsItThroughACoinsChange_AndTheLevelReplacesIt()
    {
        using var level = new FirstLevel(launchLevel: 0);
        var machines = FsmSystem.Of(level.Scene);
        var stage = LevelStage.Of(level.Scene);
        foreach (var step in new[] { "PAUSE", "QUIT TO TITLE" })
        {
            machines.Broadcast(step);
            level.Run(3);
        }

        Assert.Equal("Title", level.GameFlow.ActiveStateName);
        var backdrop = stage.Built;
        Assert.Equal("Title Stage", backdrop?.Name);
        // The hero stands there, but as scenery: no hazard aims at him and the camera keeps its framing.
        Assert.Empty(level.Scene.FindAllWithTag("Player"));
        Assert.Empty(level.Scene.FindAllWithTag("Enemy"));

        machines.Broadcast("COINS CHANGED");
        level.Run(3);
        Assert.Same(backdrop, stage.Built);

        machines.Broadcast("PLAY");
        Assert.True(level.Host.RunUntil(() => level.GameFlow.ActiveStateName == "Play", 60 * 10), level.GameFlow.ActiveStateName);
        Assert.True(backdrop!.IsDestroyed);
        Assert.Null(level.Scene.Find("Title Stage"));
        Assert.NotEmpty(level.Scene.FindAllWithTag("Enemy"));
        Assert.Empty(level.Errors);
    }
}
