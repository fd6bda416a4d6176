/*
 * Plays the missile level once without input and once with a stroke for each missile, using
 * HazardLevel's shared checks for the outcome.
 */
using System.Numerics;
using Slashfall.Game.Tests.Blade;
using Xunit.Abstractions;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>Level 9: homing missiles reach the hero unless the blade cuts them in the air.</summary>
[Collection(BladeCollection.Name)]
public sealed class MissileLevelTests(ITestOutputHelper output)
{
    [Fact]
    public void DoingNothing_AMissileReachesTheHero_AndTheLevelIsLost()
    {
        using var level = new HazardLevel("009-missiles.json");

        level.RunSeconds(7f);
        output.WriteLine(string.Join(", ", level.BroadcastEvents()));
        foreach (var e in level.Errors) output.WriteLine(e);

        level.AssertLostToTheHazard();
    }

    [Fact]
    public void CuttingEachMissileInTheAir_ThenBothEnemies_WinsTheLevel()
    {
        using var level = new HazardLevel("009-missiles.json");

        foreach (var name in new[] { "Missile 1", "Missile 2", "Missile 3" })
        {
            var missile = level.Stage.FindPath("Launcher/" + name)!;
            // The missiles are taken in firing order; each wait ends when the object becomes
            // active, or fails after 400 frames.
            Assert.True(level.Host.RunUntil(() => missile.ActiveSelf, 400), name + " was never fired");
            level.RunSeconds(0.6f);
            // The cross product with Z is square to the flight and lies in the XY plane: forward
            // (1, 0, 0) gives (0, -1, 0).
            var across = Vector3.Cross(missile.Transform.Forward, Vector3.UnitZ);
            level.SliceThrough(missile.Transform.Position + (missile.Transform.Forward * 0.25f), across, 0.5f);
            level.Run(4);
            Assert.True(missile.IsDestroyed, name + " was not cut");
        }

        // Both halves of a cut missile report it, so three missiles make 6.
        Assert.Equal(6, level.Count("Missile Cut"));
        level.CutBothEnemies();
        level.RunSeconds(6f);

        level.AssertWonClean();
    }
}
