/*
 * Runs a crate coupled to the last particle of a pinned rope and checks what passes between the
 * two bodies. Each test takes a host and a hanging crate from RopeScenes, alters the coupling or
 * the rope, runs frames of 0.02 s and then compares the coupling's attachment point, the rope
 * length and the crate's motion. Changes to the setup have to be made before the frames they are
 * meant to affect.
 */
using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Ropes;

public class RopeCouplingTests
{
    /// <summary>
    /// Used only to compute potential energy, so it has to equal the gravity the scene applies, or
    /// the sum in Energy would drift with height.
    /// </summary>
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [Fact]
    public void TwoWayCoupledCrate_OnPinnedRope_StretchesItSwingsAndDoesNotGainEnergy()
    {
        var host = RopeScenes.Host();
        host.Scene.Physics();
        var (rope, crate, coupling) = RopeScenes.HangingCrate(host.Scene, new Vector3(0f, 5f, 0f), new Vector3(1.5f, -1.5f, 0f), 16, crateMass: 2f);
        rope.damping = 0f;
        // Rebuild comes after the damping change, and the rest length is read after Rebuild so
        // that it belongs to the chain that is stepped.
        rope.Rebuild();
        var rest = RopeBuilders.RestLength(rope.Chain!);

        // The extremes start at the far infinity so that the first sample replaces them; a length
        // cannot be negative, so 0 serves for the longest.
        var early = float.NegativeInfinity;
        var late = float.NegativeInfinity;
        var longest = 0f;
        var leftmost = float.PositiveInfinity;
        for (var frame = 0; frame < 600; frame++)
        {
            host.Step();
            longest = MathF.Max(longest, RopeBuilders.CurrentLength(rope.Positions));
            leftmost = MathF.Min(leftmost, crate.WorldCenterOfMass.X);
            Assert.True(Vector3.Distance(coupling.WorldAttachmentPoint, rope.GetParticlePosition(15)) < 0.05f, $"Crate came off its particle at frame {frame}.");
            var energy = Energy(rope, crate);
            // Compares the peak energy of seconds 1 to 3 with that of seconds 10 to 12. Frames
            // outside both windows count for neither peak, which keeps the initial jolt out of the
            // reference.
            if (frame is >= 50 and < 150)
            {
                early = MathF.Max(early, energy);
            }
            else if (frame >= 500)
            {
                late = MathF.Max(late, energy);
            }
        }

        Assert.True(longest > rest * 1.002f, $"The crate should stretch the rope: {longest} against {rest}.");
        // The crate starts on the right, near x = 1.5, and the pin is at x = 0, so a negative x
        // shows that it passed beneath the pin.
        Assert.True(leftmost < -0.5f, $"The crate should swing through under the pin, it reached x = {leftmost}.");
        Assert.True(late <= early, $"Energy grew from {early} to {late}.");
    }

    [Fact]
    public void CrateHangingAtRest_StaysUnderItsParticle_AndTheRopeFeelsItsWeight()
    {
        var host = RopeScenes.Host();
        var (rope, crate, coupling) = RopeScenes.HangingCrate(host.Scene, new Vector3(0f, 5f, 0f), new Vector3(0f, -2f, 0f), 11, crateMass: 5f);
        coupling.rigidbodyDamping = 1f;
        host.RunFrames(300);

        Assert.True(crate.Velocity.Length() < 0.05f, $"Crate still moving at {crate.Velocity}.");
        Assert.True(Vector3.Distance(coupling.WorldAttachmentPoint, rope.GetParticlePosition(10)) < 0.01f);
        Assert.InRange(crate.WorldCenterOfMass.X, -0.01f, 0.01f);

        // Fifty times the weight of a particle pulls the rope longer than it hangs by itself.
        var alone = RopeScenes.HangingRope(RopeScenes.Host().Scene, new Vector3(0f, 5f, 0f), 11, 2f);
        // The comparison rope is built but not stepped, so its length is the laid-out 2 and the
        // loaded rope has to exceed about 2.002.
        Assert.True(RopeBuilders.CurrentLength(rope.Positions) > RopeBuilders.CurrentLength(alone.Positions) + 0.002f);
    }

    [Fact]
    public void PulledCrate_FollowsTheRope_WithoutWeighingItDown()
    {
        var host = RopeScenes.Host();
        var (rope, crate, coupling) = RopeScenes.HangingCrate(host.Scene, new Vector3(0f, 5f, 0f), new Vector3(0f, -2f, 0f), 11, crateMass: 5f);
        // The kind is switched before the first frame, so the rope never feels the two-way
        // coupling. The length range around 2 then shows that a crate of mass 5 adds no stretch.
        coupling.kind = RopeConnectionKind.PullRigidbodyToRope;
        host.RunFrames(200);

        Assert.True(Vector3.Distance(coupling.WorldAttachmentPoint, rope.GetParticlePosition(10)) < 0.02f);
        Assert.InRange(RopeBuilders.CurrentLength(rope.Positions), 1.99f, 2.01f);
    }

    [Fact]
    public void DestroyedCoupling_LetsTheCrateFall()
    {
        var host = RopeScenes.Host();
        var (_, crate, coupling) = RopeScenes.HangingCrate(host.Scene, new Vector3(0f, 5f, 0f), new Vector3(0f, -2f, 0f), 11, crateMass: 1f);
        host.RunFrames(20);
        // Height is taken just before the coupling goes. The next 25 frames last 0.5 s, in which
        // free fall covers about 1.2, well past the 0.5 asked for.
        var height = crate.WorldCenterOfMass.Y;
        host.Scene.Destroy(coupling);
        host.RunFrames(25);
        Assert.True(crate.WorldCenterOfMass.Y < height - 0.5f, "Without the coupling the crate falls.");
    }

    [Fact]
    public void Split_KeepsTheCouplingOnThePieceHoldingTheCrate()
    {
        var host = RopeScenes.Host();
        var (rope, crate, _) = RopeScenes.HangingCrate(host.Scene, new Vector3(0f, 5f, 0f), new Vector3(0f, -2f, 0f), 11, crateMass: 1f);
        host.RunFrames(10);
        var slots = new Rope?[2];
        // Cutting after particle 4 gives pieces of particles 0 to 4 and 5 to 10. The crate's
        // particle 10 becomes 10 - 5 = 5 in the lower piece, while the pin on particle 0 stays
        // with the upper one.
        rope.Split(4, slots);
        var connections = new List<RopeConnection>();

        slots[0]!.GetConnections(connections);
        Assert.Equal([RopeConnectionKind.PinRopeToTransform], connections.Select(c => c.kind));
        // The same list is passed again, and Assert.Single below holds only if GetConnections
        // replaces the earlier contents.
        slots[1]!.GetConnections(connections);
        var kept = Assert.Single(connections);
        Assert.Equal((RopeConnectionKind.TwoWayCoupling, 5, crate), (kept.kind, kept.particleIndex, kept.rigidbody));

        // Crate and lower piece fall together; the upper piece stays up.
        var height = crate.WorldCenterOfMass.Y;
        host.RunFrames(25);
        Assert.True(crate.WorldCenterOfMass.Y < height - 0.5f);
        Assert.True(Vector3.Distance(kept.WorldAttachmentPoint, slots[1]!.GetParticlePosition(5)) < 0.05f);
        Assert.Equal(new Vector3(0f, 5f, 0f), slots[0]!.GetParticlePosition(0));
    }

    /// <summary>
    /// Sums kinetic and potential energy of crate and rope, with height measured from the origin;
    /// only differences between results matter. The cube's inertia is equal about each axis, so the
    /// squared angular speed is enough and orientation plays no part. Mass 2 gives 2 * 0.5 / 12 ≈
    /// 0.083.
    /// </summary>
    private static float Energy(Rope rope, Rigidbody crate)
    {
        // A 0.5 cube: each axis carries m (0.25 + 0.25) / 12 of inertia.
        var inertia = crate.mass * 0.5f / 12f;
        var energy = (crate.mass * ((0.5f * crate.Velocity.LengthSquared()) - Vector3.Dot(Gravity, crate.WorldCenterOfMass)))
            + (0.5f * inertia * crate.AngularVelocity.LengthSquared());
        for (var k = 0; k < rope.ParticleCount; k++)
        {
            // A multiplier of 0 marks a held particle, which does not move and is left out.
            if (rope.GetMassMultiplier(k) > 0f)
            {
                energy += rope.particleMass * ((0.5f * rope.GetParticleVelocity(k).LengthSquared()) - Vector3.Dot(Gravity, rope.GetParticlePosition(k)));
            }
        }

        return energy;
    }
}
