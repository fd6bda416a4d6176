/*
 * Plays levels built from the level kit and checks both the kit's choice of extras and the stage
 * that results. Some tests inspect a freshly built level: its ropes, its laser, the spacing of its
 * crowd and whether a number gives the same layout twice. The others play level 30 to an end, one
 * lost to the laser and one won by cutting every enemy. Each level is a HazardLevel, which builds
 * its stage in the constructor and is disposed at the end of the test.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.GameData;
using Slashfall.Game.Hazards;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>The generated levels of a pass: ropes, a laser and props from the level kit, still won by cutting every enemy.</summary>
[Collection(BladeCollection.Name)]
public sealed class GeneratedLevelKitTests
{
    private const int FirstGenerated = 16;
    private const int PassLength = 45;

    [Fact]
    public void APassOfGeneratedLevels_HasRopesAndHazards_AndTheBuiltLevelsHoldThem()
    {
        using var level = new HazardLevel(30);
        var kit = level.Scene.Find("Level Kit")!.GetComponent<LevelKit>()!;
        // Both ends count: 45 - 16 + 1 = 30 numbers, levels 16 to 45.
        var extras = Enumerable.Range(FirstGenerated, PassLength - FirstGenerated + 1).Select(kit.ExtrasOf).ToList();

        Assert.Contains(extras, e => e.Rope);
        Assert.Contains(extras, e => e.Hazard);
        Assert.Contains(extras, e => !e.Hazard); // not every level hunts the hero
        // Level 30 has both a rope and a hazard, which the other tests that play it rely on.
        Assert.Equal((true, true), kit.ExtrasOf(30));

        Assert.Empty(level.Errors);
        Assert.StartsWith("Generated Level 30", level.Stage.Name, StringComparison.Ordinal);
        Assert.Contains(level.Scene.FindAllWithTag("Rope"), r => r.Transform.IsChildOf(level.Stage.Transform));
        Assert.Single(level.Stage.GetComponentsInChildren<ObstacleLaser>());
    }

    [Theory]
    [InlineData(24)]
    [InlineData(38)]
    [InlineData(44)]
    public void AGeneratedCrowd_StandsApartInItsRows_WithEveryBladeTriggerOnThePlayPlane(int number)
    {
        using var level = new HazardLevel(number);
        var enemies = level.Stage.Transform.Children.Select(t => t.GameObject).Where(e => e.CompareTag("Enemy") && e.Name.StartsWith("Enemy", StringComparison.Ordinal)).ToList();
        Assert.True(enemies.Count >= 6, $"{enemies.Count} enemies");

        // Rows are told apart by depth, rounded to two decimals so that tiny float differences
        // don't split a row.
        foreach (var row in enemies.GroupBy(e => MathF.Round(e.Transform.Position.Z, 2)))
        {
            var xs = row.Select(e => e.Transform.Position.X).Order().ToList();
            // With the positions sorted, checking neighbours is enough: if each gap is at least
            // 0.4, so is the distance between any two. A row of one enemy skips the loop.
            for (var i = 0; i + 1 < xs.Count; i++)
            {
                Assert.True(xs[i + 1] - xs[i] >= 0.4f, $"row {row.Key}: enemies at {xs[i]:0.00} and {xs[i + 1]:0.00}");
            }
        }

        Assert.All(enemies, e => Assert.InRange(MathF.Abs(e.Transform.Position.X), 0f, 2.3f));
        // TransformPoint takes the collider's local centre to world space, so an enemy standing in
        // a row off the plane passes only if its collider is offset back to Z = 0.
        Assert.All(enemies, e => Assert.Equal(0f, e.Transform.TransformPoint(e.GetComponent<Slashfall.Engine.Physics.BoxCollider>()!.center).Z, 2));
        // At least one enemy must stand off Z = 0, or the check above would pass without any
        // offset.
        Assert.Contains(enemies, e => e.Transform.Position.Z != 0f);
    }

    [Fact]
    public void TheSameLevelNumber_BuildsTheSameLevel()
    {
        // Each call builds and disposes its own level before returning, so the two never overlap.
        // The text holds names and positions in traversal order, so a changed order fails as well.
        string Layout()
        {
            using var level = new HazardLevel(30);
            return string.Join(";", level.Stage.GetComponentsInChildren<Transform>().Select(t => $"{t.GameObject.Name}@{t.Position}"));
        }

        Assert.Equal(Layout(), Layout());
    }

    [Fact]
    public void LeavingTheLaserOn_ItFindsTheHero_AndTheLevelIsLost()
    {
        using var level = new HazardLevel(30);
        level.Run(10);

        // Cut the attackers first, so only the laser can reach the hero.
        var attackers = level.Scene.FindAllWithTag("Enemy")
            .Where(e => e.GetComponents<StateMachine>().Any(m => m.DisplayName.EndsWith("/Enemy Attack", StringComparison.Ordinal)))
            .ToList();
        // With no attackers the loop below would do nothing, and the laser would not be tested
        // alone.
        Assert.NotEmpty(attackers);
        foreach (var enemy in attackers)
        {
            // The blade cuts on the play plane, where every enemy's trigger is whichever row it walks in.
            level.SliceThrough(enemy.Transform.Position with { Z = 0f } + new Vector3(0, 1.2f, 0), Vector3.UnitX, 0.6f, frames: 8);
        }

        level.RunSeconds(9f);

        Assert.Empty(level.Errors);
        // Enemies must be left, so the strokes above cannot have won the level.
        Assert.NotEmpty(level.Scene.FindAllWithTag("Enemy"));
        Assert.Equal("Failed", level.Stage.FindPath("Laser Piece/Emitter")!.GetComponent<StateMachine>()!.ActiveStateName);
        Assert.Equal(1, level.Count("Hero Hit"));
        Assert.True(level.Count("LEVEL FAILED") >= 1);
        Assert.True(level.Scene.Find("HUD")!.FindChild("Fail")!.ActiveSelf);
    }

    [Fact]
    public void CuttingEveryEnemyWithStrokes_WinsTheGeneratedHazardLevel_AndTheLaserShutsDown()
    {
        using var level = new HazardLevel(30);
        level.Run(10);

        // ToList fixes the set before the strokes start, as cutting changes which objects carry
        // the tag.
        var enemies = level.Scene.FindAllWithTag("Enemy").Where(e => e.Transform.IsChildOf(level.Stage.Transform)).ToList();
        Assert.True(enemies.Count >= 3);
        Assert.Contains(enemies, e => e.Name == "Hanging Enemy");
        foreach (var enemy in enemies)
        {
            level.SliceThrough(enemy.Transform.Position + new Vector3(0, 1.2f, 0), Vector3.UnitX, 0.6f, frames: 8);
        }

        level.RunSeconds(6f);

        Assert.Empty(level.Errors);
        Assert.Empty(level.Scene.FindAllWithTag("Enemy"));
        Assert.Equal(1, level.Count("Laser Off")); // shut down by the win, its guard never cut
        Assert.Equal(0, level.Count("Hero Hit"));
        Assert.Equal(0, level.Count("LEVEL FAILED"));
        Assert.True(level.Scene.Find("HUD")!.FindChild("Complete")!.ActiveSelf);
    }
}
