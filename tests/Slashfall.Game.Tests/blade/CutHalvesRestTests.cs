using Slashfall.Engine.Physics;

namespace Slashfall.Game.Tests.Blade;

/// <summary>Cut enemies of the first level come to rest on the ground and their bodies go to sleep.</summary>
[Collection(BladeCollection.Name)]
public sealed class CutHalvesRestTests
{
    [Theory]
    [InlineData(1, 1.3f)] // across the chest
    [InlineData(4, 1.3f)]
    [InlineData(2, 1.6f)] // across the shoulders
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
        Assert.All(bodies, b => Assert.True(b.Transform.Position.Y < 1f, $"{b.Name} rests at {b.Transform.Position.Y:0.00}, not on the ground"));
    }
}
