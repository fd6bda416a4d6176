/*
 * Plays the laser level to both of its ends through HazardLevel, which supplies the strokes and
 * the shared checks for a lost or a cleanly won level.
 */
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

        level.AssertLostToTheHazard();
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
        // One "Laser Off" per laser is expected by now, before any enemy is cut, so the guards
        // alone switched them off.
        Assert.Equal(2, level.Count("Laser Off"));

        level.CutBothEnemies();
        level.RunSeconds(6f);

        level.AssertWonClean();
    }
}
