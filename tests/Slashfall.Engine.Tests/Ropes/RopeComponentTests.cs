/*
 * Tests the Rope component and its connections in a running scene. Rebuild turns the path and
 * particle count into particles, after which the host's steps move them and the connections tie
 * them to transforms in either direction. Further tests cover what a rope answers while it is
 * inactive or has unusable fields, how the closest particle to a ray is found, and how long a
 * destroyed connection keeps working.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Ropes;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Ropes;

public class RopeComponentTests
{
    [Fact]
    public void Rope_LaysParticlesAlongItsPath_InWorldSpace()
    {
        var scene = RopeScenes.Host().Scene;
        var obj = scene.CreateObject("Rope");
        obj.Transform.Position = new Vector3(10f, 5f, 0f);
        var rope = obj.AddComponent<Rope>();
        // The path is 4 units long, so five particles lie 1 apart and the third falls on the
        // corner. Points are relative to the object, whose position (10, 5, 0) is added to the
        // expected values.
        rope.path = [Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(2f, -2f, 0f)];
        rope.particles = 5;
        rope.Rebuild();

        Assert.True(rope.IsReady);
        Assert.Equal(5, rope.ParticleCount);
        Vector3[] expected = [new(10f, 5f, 0f), new(11f, 5f, 0f), new(12f, 5f, 0f), new(12f, 4f, 0f), new(12f, 3f, 0f)];
        for (var k = 0; k < 5; k++)
        {
            Assert.True(Vector3.Distance(expected[k], rope.GetParticlePosition(k)) < 1e-5f, $"Particle {k} at {rope.GetParticlePosition(k)}.");
        }
    }

    [Fact]
    public void Rope_PinnedToMovingTransform_FollowsItAndHangsBelow()
    {
        var host = RopeScenes.Host();
        var anchor = host.Scene.CreateObject("Anchor").Transform;
        var rope = RopeScenes.HangingRope(host.Scene, Vector3.Zero, 11, 2f);
        RopeScenes.Pin(rope, 0, anchor);

        for (var frame = 0; frame < 200; frame++)
        {
            // Moved before the step, so the rope must catch up within the same frame and not one
            // behind.
            anchor.Position = new Vector3(frame * 0.01f, 0f, 0f);
            host.Step();
            Assert.True(Vector3.Distance(anchor.Position, rope.GetParticlePosition(0)) < 1e-5f);
        }

        // The anchor now rests at x = 1.99, and these frames give the swing time to die down
        // before the rope is measured hanging straight.
        for (var frame = 0; frame < 300; frame++)
        {
            host.Step();
        }

        var bottom = rope.GetParticlePosition(10);
        Assert.InRange(bottom.X, anchor.Position.X - 0.05f, anchor.Position.X + 0.05f);
        Assert.InRange(bottom.Y, -2.02f, -1.98f);
    }

    [Fact]
    public void TransformPinnedToRope_FollowsItsParticle()
    {
        var host = RopeScenes.Host();
        var rope = RopeScenes.HangingRope(host.Scene, Vector3.Zero, 6, 1f);
        RopeScenes.Pin(rope, 0);
        // A sideways push gives the lamp a motion to follow; a rope hanging at rest would barely
        // move it.
        rope.SetParticleVelocity(5, new Vector3(2f, 0f, 0f));
        var lamp = host.Scene.CreateObject("Lamp").Transform;
        var follow = rope.GameObject.AddComponent<RopeConnection>();
        follow.kind = RopeConnectionKind.PinTransformToRope;
        follow.particleIndex = 5;
        follow.target = lamp;
        follow.targetOffset = new Vector3(0f, 0.25f, 0f);

        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            // The offset point in the lamp's own space meets the particle, not the lamp's origin:
            // unturned, the lamp sits 0.25 below the rope's end.
            Assert.True(Vector3.Distance(rope.GetParticlePosition(5), lamp.TransformPoint(follow.targetOffset)) < 1e-5f);
        }

        Assert.True(lamp.Position.X > 0.1f, "The lamp swings out with the rope's end.");
        Assert.Equal(lamp.TransformPoint(follow.targetOffset), follow.WorldAttachmentPoint);
    }

    [Fact]
    public void Rope_NotReady_AnswersMinusOneAndRefusesToSplit()
    {
        var host = RopeScenes.Host();
        var rope = RopeScenes.HangingRope(host.Scene, Vector3.Zero, 5, 1f);
        rope.GameObject.SetActive(false);

        Assert.False(rope.IsReady);
        Assert.Equal(-1, rope.ClosestParticleToRay(new Ray(new Vector3(0f, -0.5f, -5f), Vector3.UnitZ), out var distance));
        Assert.Equal(float.PositiveInfinity, distance);
        Assert.Equal(-1, rope.ClosestParticleToPoint(Vector3.Zero));
        Assert.Equal(0, rope.ParticleCount);
        var slots = new Rope?[2];
        rope.Split(2, slots);
        Assert.Equal([null, null], slots);
        Assert.Throws<InvalidOperationException>(() => rope.GetParticlePosition(0));

        // Coming back it carries on from where it was, and only then moves again.
        var held = rope.Chain!.GetPosition(4);
        // Frames that run while the rope is inactive must not move it. The position is read
        // through Chain, which outlives the deactivation, because GetParticlePosition throws until
        // the rope is ready again.
        host.RunFrames(5);
        Assert.Equal(held, rope.Chain!.GetPosition(4));
        rope.GameObject.SetActive(true);
        Assert.True(rope.IsReady);
        Assert.Equal(held, rope.GetParticlePosition(4));
        host.Step();
        Assert.True(rope.GetParticlePosition(4).Y < held.Y);
    }

    [Fact]
    public void Rope_WithBadFields_LogsAndStaysNotReady()
    {
        var host = RopeScenes.Host();
        var obj = host.Scene.CreateObject("Broken");
        var rope = obj.AddComponent<Rope>();
        rope.particles = 0;
        rope.Rebuild();
        Assert.False(rope.IsReady);
        // The count is made valid again, so the second refusal can come only from substeps.
        rope.particles = 4;
        rope.substeps = 0;
        rope.Rebuild();
        Assert.False(rope.IsReady);
        // Passes if stepping a scene that holds an unready rope does not throw.
        host.Step();
    }

    [Fact]
    public void ClosestParticleToRay_OnComponent_MeasuresAcrossTheRayLine()
    {
        var rope = RopeScenes.HangingRope(RopeScenes.Host().Scene, Vector3.Zero, 11, 1f);
        // The particles hang 0.1 apart, so the nearest to y = -0.42 is number 4 at y = -0.4. The
        // ray runs along z, which leaves 0.3 across and 0.02 up, a distance of about 0.3007; the 5
        // units along the ray do not count.
        var index = rope.ClosestParticleToRay(new Ray(new Vector3(0.3f, -0.42f, -5f), Vector3.UnitZ), out var distance);
        Assert.Equal(4, index);
        Assert.Equal(MathF.Sqrt((0.3f * 0.3f) + (0.02f * 0.02f)), distance, 4);
    }

    [Fact]
    public void DestroyedConnection_KeepsActingUntilTheEndOfTheFrame()
    {
        var host = RopeScenes.Host();
        host.FrameTime = 0.04f;
        var rope = RopeScenes.HangingRope(host.Scene, Vector3.Zero, 5, 1f);
        var pin = RopeScenes.Pin(rope, 0);
        host.Step();
        var list = new List<RopeConnection>();

        // Destroyed before the frame's two fixed steps: the pin still holds through both.
        host.Scene.Destroy(pin);
        // The list still names the destroyed pin, as it goes only with the coming step.
        rope.GetConnections(list);
        Assert.Equal([pin], list);
        host.Step();
        // An exact match: had the pin let go before the second fixed step, gravity would already
        // have moved the particle.
        Assert.Equal(Vector3.Zero, rope.GetParticlePosition(0));
        Assert.True(pin.IsDestroyed);
        rope.GetConnections(list);
        Assert.Empty(list);

        host.Step();
        Assert.True(rope.GetParticlePosition(0).Y < 0f, "Without its pin the rope falls.");
    }
}
