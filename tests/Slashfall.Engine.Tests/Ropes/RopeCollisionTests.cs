/*
 * Tests rope particles against box colliders in a running scene. Each test builds its objects,
 * lets the host run long enough for the rope to settle or fall, and then judges the particle
 * positions. Path and particle count are set before Rebuild, which lays the particles out from
 * them. The cases are a rope dropped on the ground with and without collisions, one draped over a
 * block, and one carrying a crate.
 */
using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Ropes;

public class RopeCollisionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DroppedRope_LandsOnTheGround_OnlyWhenItCollides(bool collide)
    {
        var host = RopeScenes.Host();
        var ground = host.Scene.CreateObject("Ground");
        // Half the box's height of 1 below zero, which puts the top face at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var obj = host.Scene.CreateObject("Rope");
        obj.Transform.Position = new Vector3(-1f, 1f, 0f);
        var rope = obj.AddComponent<Rope>();
        rope.path = [Vector3.Zero, new Vector3(2f, 0.5f, 0f)];
        rope.particles = 15;
        rope.particleCollisions = collide;
        rope.particleRadius = 0.05f;
        rope.Rebuild();

        host.RunFrames(150);

        var lowest = float.PositiveInfinity;
        foreach (var p in rope.Positions)
        {
            lowest = MathF.Min(lowest, p.Y);
        }

        if (collide)
        {
            // Particle centres rest one radius, 0.05, above the ground's top at 0, give or take
            // 0.01.
            Assert.InRange(lowest, 0.04f, 0.06f);
            Assert.True(rope.GetParticleVelocity(7).Length() < 0.05f, "The rope comes to rest on the ground.");
        }
        else
        {
            Assert.True(lowest < -5f, "Without collisions the rope falls through.");
        }
    }

    [Fact]
    public void RopeDrapedOverABox_HangsDownBothSides()
    {
        var host = RopeScenes.Host();
        var block = host.Scene.CreateObject("Block");
        block.Transform.Position = new Vector3(0f, 0f, 0f);
        block.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        var obj = host.Scene.CreateObject("Rope");
        obj.Transform.Position = new Vector3(-1.5f, 0.7f, 0f);
        var rope = obj.AddComponent<Rope>();
        rope.path = [Vector3.Zero, new Vector3(3f, 0f, 0f)];
        // 31 particles over 3 units lie 0.1 apart, so particle 15 starts above the block's middle
        // at x = 0, and the ends start 1 unit beyond its sides.
        rope.particles = 31;
        rope.particleCollisions = true;
        rope.Rebuild();

        host.RunFrames(200);

        // The middle rests on the top face; the ends hang beside the block.
        Assert.InRange(rope.GetParticlePosition(15).Y, 0.53f, 0.57f);
        Assert.True(rope.GetParticlePosition(0).Y < 0f && rope.GetParticlePosition(30).Y < 0f);
        foreach (var p in rope.Positions)
        {
            // Tests particle centres against the block's half size of 0.5. The comparisons are
            // strict, so a centre exactly on a face does not count as inside.
            var inside = MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Y) < 0.5f && MathF.Abs(p.Z) < 0.5f;
            Assert.False(inside, $"Particle inside the block at {p}.");
        }
    }

    [Fact]
    public void CarriedCrate_DoesNotPushItsOwnParticleAway()
    {
        var host = RopeScenes.Host();
        var (rope, _, coupling) = RopeScenes.HangingCrate(host.Scene, new Vector3(0f, 5f, 0f), new Vector3(0f, -2f, 0f), 11, crateMass: 2f);
        rope.particleCollisions = true;
        // Ten times the gap allowed below, so a particle pushed a radius away from the crate it
        // carries would fail the check.
        rope.particleRadius = 0.1f;
        host.RunFrames(100);
        Assert.True(Vector3.Distance(coupling.WorldAttachmentPoint, rope.GetParticlePosition(10)) < 0.01f);
    }
}
