/*
 * Tests the rope solver's attachments without a scene. Pins drag a particle along a target's path,
 * while coupled and pulled bodies exchange state with the solver: the test fills in the
 * attachment's Body, steps the solver, then reads the changes back from the attachment. PointBody
 * wraps that exchange for bodies that cannot turn, and Energy sums up rope and body so that a long
 * swing can be checked for runaway motion.
 */
using System.Numerics;
using Slashfall.Engine.Ropes;

namespace Slashfall.Engine.Tests.Ropes;

public class RopeAttachmentTests
{
    /// <summary>
    /// Serves both the solver steps and the conversion of distances to speeds, so the expected
    /// velocities hold only while the two share it.
    /// </summary>
    private const float FixedStep = 0.02f;
    /// <summary>
    /// Moves PointBody and also weighs the rope's particles in Energy, so the energy sum is
    /// meaningful only if the rope falls under the same gravity.
    /// </summary>
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    [Fact]
    public void PinnedParticle_FollowsMovingTarget_AndTakesItsVelocity()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 10, 0.2f);
        var pin = new RopeAttachment { Mode = RopeAttachmentMode.PinParticle, Particle = 0 };
        rope.Attachments.Add(pin);

        var target = Vector3.Zero;
        for (var frame = 0; frame < 50; frame++)
        {
            var next = new Vector3(frame * 0.05f, MathF.Sin(frame * 0.1f), 0f);
            // The pin gets both ends of the target's path over this step, and the particle must
            // leave with that path's speed. In frame 1 the target goes from (0, 0, 0) to about
            // (0.05, 0.0998, 0), which over 0.02 s is a velocity of (2.5, 4.99, 0).
            pin.TargetStart = target;
            pin.TargetEnd = next;
            solver.Step(FixedStep);
            Assert.True(Vector3.Distance(next, rope.GetPosition(0)) < 1e-5f);
            Assert.True(Vector3.Distance((next - target) / FixedStep, rope.GetVelocity(0)) < 1e-3f);
            // The next step has to start where this one ended, or the expected velocity would be
            // measured over the wrong distance.
            target = next;
        }

        // The particle's own weight comes back once the pin is gone.
        Assert.Equal(1f, rope.GetMassMultiplier(0));
        rope.Attachments.Clear();
        var held = rope.GetPosition(0);
        solver.Step(FixedStep);
        Assert.NotEqual(held, rope.GetPosition(0));
    }

    [Fact]
    public void Attachment_WithParticleOutOfRange_IsSkipped()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 3);
        // A mass multiplier of 0 holds particle 0 in place without a pin, so it stays at the
        // origin while particle 2 falls. That shows the step still runs for the rope when index 7
        // matches none of its three particles.
        rope.SetMassMultiplier(0, 0f);
        rope.Attachments.Add(new RopeAttachment { Mode = RopeAttachmentMode.PinParticle, Particle = 7, TargetEnd = new Vector3(5f, 5f, 5f) });
        solver.Step(FixedStep);
        Assert.Equal(Vector3.Zero, rope.GetPosition(0));
        Assert.True(rope.GetPosition(2).Y < 0f);
    }

    [Fact]
    public void CoupledBody_HangingFromPinnedRope_StretchesItSwingsAndLosesEnergy()
    {
        var solver = new RopeSolver();
        // Without damping, an energy loss cannot be put down to the rope's own setting.
        var settings = RopeSettings.Default with { Damping = 0f };
        var rope = solver.CreateRope(RopeBuilders.Line(Vector3.Zero, new Vector3(1.5f, -1.5f, 0f), 16), settings);
        rope.SetMassMultiplier(0, 0f);
        var body = new PointBody(mass: 2f, position: rope.GetPosition(15));
        var coupling = new RopeAttachment { Mode = RopeAttachmentMode.CoupleBody, Particle = 15 };
        rope.Attachments.Add(coupling);

        var rest = RopeBuilders.RestLength(rope);
        var startEnergy = Energy(rope, settings.ParticleMass, body);
        // Highest energies in the first and the last 100 frames, 2 s each. Peaks are compared
        // because the energy wavers from step to step. Starting from negative infinity lets the
        // first sample win, as the sums may well be negative.
        var early = float.NegativeInfinity;
        var late = float.NegativeInfinity;
        var longest = 0f;
        var leftmost = float.PositiveInfinity;
        for (var frame = 0; frame < 1000; frame++)
        {
            body.Step(coupling, solver);
            longest = MathF.Max(longest, RopeBuilders.CurrentLength(rope.Positions));
            leftmost = MathF.Min(leftmost, body.Position.X);
            var energy = Energy(rope, settings.ParticleMass, body);
            if (frame < 100)
            {
                early = MathF.Max(early, energy);
            }
            else if (frame >= 900)
            {
                late = MathF.Max(late, energy);
            }

            // The step trades a little energy back and forth; it must never run away.
            Assert.True(energy < startEnergy + 0.5f, $"Energy {energy} at frame {frame} rose well above the start, {startEnergy}.");
            // The coupling may give a little under load, but the body must stay within 0.05 of the
            // last particle in all 1000 frames.
            Assert.True(Vector3.Distance(body.Position, rope.GetPosition(15)) < 0.05f, $"Body parted from its particle at frame {frame}.");
        }

        Assert.True(longest > rest * 1.001f, "A body twenty times a particle's weight should stretch the rope.");
        Assert.True(leftmost < -1f, $"The body should swing through to the other side, it reached x = {leftmost}.");
        Assert.True(late < early, $"Energy grew from {early} in the first two seconds to {late} in the last two.");
    }

    [Fact]
    public void PulledBody_IsDrawnToParticle_WithoutMovingTheRope()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 4);
        // With all particles held, any closing of the gap must come from the body.
        for (var k = 0; k < 4; k++)
        {
            rope.SetMassMultiplier(k, 0f);
        }

        // Starts 0.5 straight below particle 3, which lies at (3, 0, 0), and has 20 steps, or 0.4
        // s, to get there against gravity.
        var body = new PointBody(mass: 1f, position: new Vector3(3f, -0.5f, 0f));
        var pull = new RopeAttachment { Mode = RopeAttachmentMode.PullBody, Particle = 3 };
        rope.Attachments.Add(pull);
        for (var frame = 0; frame < 20; frame++)
        {
            body.Step(pull, solver);
        }

        Assert.True(Vector3.Distance(body.Position, new Vector3(3f, 0f, 0f)) < 0.02f, $"Body at {body.Position}.");
        Assert.Equal(new Vector3(3f, 0f, 0f), rope.GetPosition(3));
    }

    [Fact]
    public void BodyDamping_CalmsTheSwingingBody()
    {
        var swings = new float[2];
        // Slot 0 takes the undamped run and slot 1 the damped one; both get a fresh solver, so
        // BodyDamping is all that differs.
        foreach (var (damping, slot) in new[] { (0f, 0), (5f, 1) })
        {
            var solver = new RopeSolver();
            var rope = solver.CreateRope(RopeBuilders.Line(Vector3.Zero, new Vector3(1f, 0f, 0f), 6), RopeSettings.Default with { Damping = 0f });
            rope.SetMassMultiplier(0, 0f);
            var body = new PointBody(mass: 1f, position: rope.GetPosition(5));
            var coupling = new RopeAttachment { Mode = RopeAttachmentMode.CoupleBody, Particle = 5, BodyDamping = damping };
            rope.Attachments.Add(coupling);
            for (var frame = 0; frame < 200; frame++)
            {
                body.Step(coupling, solver);
            }

            // Speed at the end of the run, after 200 steps or 4 s.
            swings[slot] = body.Velocity.Length();
        }

        Assert.True(swings[1] < swings[0] * 0.5f, $"Damped body moves at {swings[1]}, undamped at {swings[0]}.");
    }

    [Fact]
    public void CoupledBody_ThatCanTurn_IsTurnedByAnOffCentreAttachment()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 2);
        // Both particles are held, so the whole correction falls on the body. Particle 1 stays at
        // (1, 0, 0), while the anchor starts at (0.5, -0.1, 0) + (0.5, 0, 0) = (1, -0.1, 0).
        rope.SetMassMultiplier(0, 0f);
        rope.SetMassMultiplier(1, 0f);
        var coupling = new RopeAttachment { Mode = RopeAttachmentMode.CoupleBody, Particle = 1 };
        rope.Attachments.Add(coupling);

        // A 1 kg body whose anchor sits 0.5 to the right of its centre, 0.1 below the particle.
        coupling.Body = new RopeBodyState
        {
            Position = new Vector3(0.5f, -0.1f, 0f),
            Anchor = new Vector3(0.5f, 0f, 0f),
            InverseMass = Vector3.One,
            InverseInertia = Matrix4x4.CreateScale(6f),
        };
        solver.Step(FixedStep);

        // The anchor ends on the particle, reached partly by lifting the centre and partly by turning.
        var rotation = coupling.RotationChange;
        var centre = coupling.Body.Position + coupling.PositionChange;
        var anchor = centre + Vector3.Transform(coupling.Body.Anchor, rotation);
        Assert.True(Vector3.Distance(rope.GetPosition(1), anchor) < 1e-3f, $"Anchor at {anchor}.");
        // Neither 0 nor the full 0.1, so lift and turn must share the work. With inverse mass 1
        // and inverse inertia 6 at an arm of 0.5, the turn weighs 0.5 * 0.5 * 6 = 1.5 against 1
        // for the lift, which suggests a lift of about 0.04.
        Assert.InRange(coupling.PositionChange.Y, 0.001f, 0.099f);
        Assert.True(rotation.Z > 0f, $"Lifting the right side turns it counter-clockwise: {rotation}.");
        Assert.True(coupling.AngularVelocityChange.Z > 0f, $"And leaves it turning that way: {coupling.AngularVelocityChange}.");
    }

    /// <summary>
    /// Kinetic plus potential energy, with height measured from the origin: a resting 2 kg body at
    /// y = -1.5 counts 2 * -14.715 = -29.43. Energy stored in the stretched rope is left out, so
    /// the sum can waver even when nothing is lost.
    /// </summary>
    private static float Energy(RopeChain rope, float particleMass, PointBody body)
    {
        var energy = body.Mass * ((0.5f * body.Velocity.LengthSquared()) - Vector3.Dot(Gravity, body.Position));
        for (var k = 0; k < rope.ParticleCount; k++)
        {
            // Held particles neither move nor fall, so they would add just a constant. The others
            // count with the full particleMass, which fits a multiplier of 1.
            if (rope.GetMassMultiplier(k) > 0f)
            {
                energy += particleMass * ((0.5f * rope.GetVelocity(k).LengthSquared()) - Vector3.Dot(Gravity, rope.GetPosition(k)));
            }
        }

        return energy;
    }

    /// <summary>A point mass stepped the way the physics engine steps a body, then handed to the rope.</summary>
    private sealed class PointBody(float mass, Vector3 position)
    {
        public float Mass { get; } = mass;

        public Vector3 Position { get; private set; } = position;

        public Vector3 Velocity { get; private set; }

        /// <summary>
        /// Moves the body freely first, velocity before position, then lets the rope correct it.
        /// The changes must be read after solver.Step, which works from the Body set just before
        /// it.
        /// </summary>
        public void Step(RopeAttachment attachment, RopeSolver solver)
        {
            Velocity += Gravity * FixedStep;
            Position += Velocity * FixedStep;
            // Position goes back to where the step began, while the velocity already includes this
            // step's gravity. From rest the velocity becomes -0.1962 and the body drops 0.0039,
            // yet the solver is given the undropped position.
            attachment.Body = new RopeBodyState
            {
                Position = Position - (Velocity * FixedStep),
                LinearVelocity = Velocity,
                Gravity = Gravity,
                InverseMass = new Vector3(1f / Mass),
            };
            solver.Step(FixedStep);
            // The changes are corrections on top of the free motion, so they are added to the
            // moved state and do not replace it.
            Velocity += attachment.LinearVelocityChange;
            Position += attachment.PositionChange;
        }
    }
}
