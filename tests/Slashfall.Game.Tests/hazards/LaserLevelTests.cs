using System.Numerics;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>Level 6: the lasers find the hero unless their guards are cut.</summary>
[Collection(BladeCollection.Name)]
public sealed class LaserLevelTests
{
    [Fact]
    public void DoingNothing_ALaserFindsTheHero_AndTheLevelIsLost()
    {
        using var level = new HazardLevel("006-laser.json");

        level.RunSeconds(7f);

        Assert.Empty(level.Errors);
        Assert.Equal(1, level.Count("Hero Hit"));
        Assert.Equal(1, level.Count("LEVEL FAILED"));
        Assert.True(level.Scene.Find("HUD")!.FindChild("Fail")!.ActiveSelf); // the game flow's fail panel
        Assert.Equal("Failed", level.Watch.ActiveStateName);
    }

    [Fact]
    public void CuttingBothGuardsThenBothEnemies_SwitchesTheLasersOff_AndWinsTheLevel()
    {
        using var level = new HazardLevel("006-laser.json");
        level.Run(10);

        level.SliceThrough(level.At("Laser B/Guard"), Vector3.UnitX, 0.5f);
        level.SliceThrough(level.At("Laser A/Guard"), Vector3.UnitX, 0.5f);
        level.Run(10);
        Assert.Equal(2, level.Count("Laser Off"));

        level.SliceThrough(level.At("Enemy 1") + new Vector3(0, 1.2f, 0), Vector3.UnitX, 0.6f, frames: 8);
        level.SliceThrough(level.At("Enemy 2") + new Vector3(0, 1.2f, 0), Vector3.UnitX, 0.6f, frames: 8);
        level.RunSeconds(6f);

        Assert.Empty(level.Errors);
        Assert.Equal(2, level.Count("Enemy Sliced"));
        Assert.Equal(0, level.Count("Hero Hit"));
        Assert.Equal(0, level.Count("LEVEL FAILED"));
        Assert.Equal("Cleared", level.Watch.ActiveStateName);
        Assert.True(level.Scene.Find("HUD")!.FindChild("Complete")!.ActiveSelf);
    }
}
