using System.Numerics;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.Tests.Blade;

/// <summary>Cut enemies of the first level come to rest and their bodies go to sleep.</summary>
[Collection(BladeCollection.Name)]
public sealed class CutHalvesRestTests
{
    [Theory]
    [InlineData(1, 1.3f)] // across the chest
    [InlineData(4, 1.3f)]
    [InlineData(5, 1.3f)]
    [InlineData(2, 1.6f)] // across the shoulders
    [InlineData(4, 1.1f)] // across the belly and the arms
    [InlineData(1, 1.0f)] // through the hips, leaving a chip of a leg on its joint
    [InlineData(3, 0.9f)] // across the thighs
    public void CutEnemy_LiesStill_AndEveryBodyOfItsHalvesSleepsWithinTenSeconds(int enemy, float height)
    {
        using var level = new FirstLevel();
        level.Run(30);
        var name = $"Enemy {enemy}";
        var x = level.Scene.Find(name)!.Transform.Position.X;
        level.Drag(level.OnStage(x - 0.6f, height), level.OnStage(x + 0.6f, height), frames: 8);
        level.Run(10);
        var bodies = level.Scene.Roots.Where(r => r.Name == name).SelectMany(r => r.GetComponentsInChildren<Rigidbody>()).ToList();
        Assert.True(bodies.Count > 7, $"{bodies.Count} bodies: the enemy was not cut in two");

        // Fixed frames of 1/60 s: ten seconds of game time.
        level.Run(600);

        var awake = bodies.Where(b => !b.IsSleeping).Select(b => $"{b.Name} at {b.Velocity.Length():0.00} m/s, {b.AngularVelocity.Length():0.00} rad/s");
        Assert.Empty(awake);

        // Asleep means still: nothing creeps on in the second that follows.
        var resting = bodies.Select(b => b.Transform.Position).ToList();
        level.Run(60);
        for (var i = 0; i < bodies.Count; i++)
        {
            var moved = Vector3.Distance(resting[i], bodies[i].Transform.Position);
            Assert.True(moved < 1e-3f, $"{bodies[i].Name} moved {moved:0.0000} while asleep");
        }
    }

    [Fact]
    public void SleepingHalf_CutAgainWhereItLies_WakesAndItsPiecesTumbleThenSleepAgain()
    {
        using var level = new FirstLevel();
        level.Run(30);
        var x = level.Scene.Find("Enemy 1")!.Transform.Position.X;
        level.Drag(level.OnStage(x - 0.6f, 1.3f), level.OnStage(x + 0.6f, 1.3f), frames: 8);
        level.Run(600);
        var before = Bodies(level);
        Assert.All(before, b => Assert.True(b.IsSleeping, $"{b.Name} should sleep before the second cut"));

        // A stroke down through the lower half where it lies: its legs and hips on the ground, aimed
        // where the hips show (they may lie in front of the play plane, nearer the camera).
        var hips = level.OnPlayPlane(before.Single(b => b.Name == "Hips").Transform.Position);
        level.Drag(new Vector3(hips.X + 0.05f, hips.Y + 1.2f, 0f), new Vector3(hips.X + 0.05f, hips.Y - 0.4f, 0f), frames: 10);
        level.Run(3);

        var after = Bodies(level);
        Assert.True(after.Count > before.Count, $"{before.Count} bodies before the second cut, {after.Count} after: the lying half was not cut");
        var fresh = after.Except(before).ToList();
        Assert.All(fresh, b => Assert.False(b.IsSleeping, $"{b.Name}, cut from a sleeping half, sleeps at once"));
        Assert.Contains(fresh, b => b.Velocity.Length() > 0.05f || b.AngularVelocity.Length() > 0.05f);

        level.Run(600);
        Assert.All(Bodies(level), b => Assert.True(b.IsSleeping, $"{b.Name} is awake ten seconds after the second cut"));
    }

    private static List<Rigidbody> Bodies(FirstLevel level) =>
        level.Scene.Roots.Where(r => r.Name == "Enemy 1").SelectMany(r => r.GetComponentsInChildren<Rigidbody>()).ToList();
}
