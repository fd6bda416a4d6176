using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

/// <summary>While the first level waits for the services, the game's name and a loading sign show instead of a bare sky.</summary>
[Collection(BladeCollection.Name)]
public sealed class LoadingSignTests
{
    [Fact]
    public void TheWaitForTheServices_ShowsTheNameAndALoadingSign_UntilTheLevelStarts()
    {
        // Back at the title from a level, with the backend's check not in yet.
        using var level = new FirstLevel(launchLevel: 0);
        var machines = FsmSystem.Of(level.Scene);
        foreach (var step in new[] { "PAUSE", "QUIT TO TITLE" })
        {
            machines.Broadcast(step);
            level.Run(3);
        }

        Assert.Equal("Title", level.GameFlow.ActiveStateName);
        machines.Globals.GetBool("servicesChecked").Value = false;
        var loading = level.Scene.Find("HUD")!.FindChild("Loading")!;
        Assert.False(loading.ActiveInHierarchy);

        // Tap to play: the title goes, and the wait shows the name and the sign in its place.
        machines.Broadcast("PLAY");
        level.Run(2);
        Assert.Equal("Wait Services", level.GameFlow.ActiveStateName);
        Assert.False(level.Scene.Find("HUD")!.FindChild("Title")!.ActiveSelf);
        Assert.True(loading.ActiveInHierarchy);
        Assert.Equal("SLASHFALL", loading.FindChild("Name")!.GetComponent<UiText>()!.text);
        Assert.StartsWith("LOADING", loading.FindChild("Sign")!.GetComponent<UiText>()!.text, StringComparison.Ordinal);

        // The wait ends (here too late: these services start no ad network) and the sign goes as the level plays.
        Assert.True(level.Host.RunUntil(() => level.GameFlow.ActiveStateName == "Play", 60 * 10), level.GameFlow.ActiveStateName);
        Assert.False(loading.ActiveInHierarchy);
        Assert.Empty(level.Errors);
    }
}
