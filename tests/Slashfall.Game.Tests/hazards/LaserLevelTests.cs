using System.Numerics;
using Slashfall.Game.Hazards;
using Slashfall.Game.Tests.Blade;
using Xunit.Abstractions;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>Level 6: the lasers find the hero unless their guards are cut.</summary>
[Collection(BladeCollection.Name)]
public sealed class LaserLevelTests(ITestOutputHelper output)
{
    [Fact]
    public void DoingNothing_ALaserFindsTheHero_AndTheLevelIsLost()
    {
        using var level = new HazardLevel("006-laser.json");

        level.RunSeconds(7f);
        foreach (var e in level.Errors) output.WriteLine(e);
        output.WriteLine(string.Join(", ", level.Broadcasts()));

        Assert.Empty(level.Errors);
        Assert.Equal(1, level.Count("Hero Hit"));
        Assert.Equal(1, level.Count("LEVEL FAILED"));
        Assert.True(level.Stage.FindPath("HUD/Failed")!.ActiveSelf);
        Assert.Equal("Failed", level.Watch.ActiveStateName);
    }
}
