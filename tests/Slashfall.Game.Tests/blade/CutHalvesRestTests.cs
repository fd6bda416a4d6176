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
            var moved = System.Numerics.Vector3.Distance(resting[i], bodies[i].Transform.Position);
            Assert.True(moved < 1e-3f, $"{bodies[i].Name} moved {moved:0.0000} while asleep");
        }
    }
}
