/*
 * Ties rope particles to moving targets or to a simplified model of a rigid body, and works out
 * how the rope changed that body's motion. BeginAttachments loads the inputs before the first
 * sub-step. AdvanceAttachments moves targets and bodies once per sub-step, SolveAttachments closes
 * the remaining gaps once per solver iteration, and EndAttachments writes the results at the end
 * of the step. Between these calls the state lives in the attachment objects and the batch's
 * particle arrays, with positions relative to the chain's origin. A pinned particle has weight
 * zero until EndAttachments restores it.
 */
using System.Numerics;

namespace Slashfall.Engine.Ropes;

internal sealed partial class RopeBatch
{
    /// <summary>
    /// Stays false when the attachments present all name particles their chains do not have, and
    /// Step then skips the later phases.
    /// </summary>
    private bool _hasAttachments;

    /// <summary>Takes the attachments' inputs; pinned particles stop answering to the constraints.</summary>
    private void BeginAttachments(float dt)
    {
        _hasAttachments = false;
        foreach (var chain in _chains)
        {
            if (chain is null || chain.Attachments.Count == 0)
            {
                continue;
            }

            foreach (var attachment in chain.Attachments)
            {
                // The casts fold both range tests into one: -1 becomes 4294967295 and fails like
                // an index past the end. The outputs are cleared before an inactive attachment is
                // skipped, so it does not keep reporting an earlier step's values.
                attachment.Active = (uint)attachment.Particle < (uint)chain.ParticleCount;
                attachment.LinearVelocityChange = Vector3.Zero;
                attachment.AngularVelocityChange = Vector3.Zero;
                attachment.PositionChange = Vector3.Zero;
                attachment.RotationChange = Quaternion.Identity;
                if (!attachment.Active)
                {
                    continue;
                }

                _hasAttachments = true;
                if (attachment.Mode == RopeAttachmentMode.PinParticle)
                {
                    // With zero inverse mass the edge solve gives this particle no share of a
                    // correction and Integrate holds it still, so only its target moves it.
                    W[Index(attachment.Particle, chain.Lane)] = 0f;
                    continue;
                }

                ref readonly var body = ref attachment.Body;
                attachment.CenterOfMass = body.Position - chain.Origin;
                attachment.Arm = body.Anchor;
                // The sub-steps add gravity x h each, gravity x dt in total, so taking that off
                // first makes a body the rope never pulls end at its given velocity. With velocity
                // 0, gravity -10 and dt 0.02 it starts at +0.2 and returns to 0, leaving only the
                // rope's effect to report.
                attachment.Linear = body.LinearVelocity - (body.Gravity * dt);
                attachment.Angular = body.AngularVelocity;
                attachment.Turned = Quaternion.Identity;
            }
        }
    }

    /// <summary>Moves pinned particles along their targets and bodies along their own motion.</summary>
    private void AdvanceAttachments(int substep, float h)
    {
        // Four sub-steps give 0.25, 0.5, 0.75 and 1, so the last one lands on TargetEnd.
        var along = (substep + 1) / (float)Substeps;
        foreach (var chain in _chains)
        {
            if (chain is null || chain.Attachments.Count == 0)
            {
                continue;
            }

            foreach (var attachment in chain.Attachments)
            {
                if (!attachment.Active)
                {
                    continue;
                }

                if (attachment.Mode == RopeAttachmentMode.PinParticle)
                {
                    var target = Vector3.Lerp(attachment.TargetStart, attachment.TargetEnd, along) - chain.Origin;
                    var i = Index(attachment.Particle, chain.Lane);
                    // Writing P and Q together keeps P - Q at zero here, so the jump to the target
                    // is not taken for a constraint correction and turned into velocity.
                    Px[i] = Qx[i] = target.X;
                    Py[i] = Qy[i] = target.Y;
                    Pz[i] = Qz[i] = target.Z;
                    continue;
                }

                // Velocity is updated before position, the same order Integrate uses for
                // particles.
                attachment.Linear += attachment.Body.Gravity * h;
                attachment.CenterOfMass += attachment.Linear * h;
                Turn(attachment, attachment.Angular * h);
            }
        }
    }

    /// <summary>
    /// Closes the gap between each body's attachment point and its particle. The gap is shared out by
    /// the particle's inverse mass and the body's inverse mass at that point along the gap (its
    /// turning included); the body's share becomes a positional impulse on its motion model.
    /// </summary>
    private void SolveAttachments(float h)
    {
        foreach (var chain in _chains)
        {
            if (chain is null || chain.Attachments.Count == 0)
            {
                continue;
            }

            foreach (var attachment in chain.Attachments)
            {
                if (!attachment.Active || attachment.Mode == RopeAttachmentMode.PinParticle)
                {
                    continue;
                }

                var i = Index(attachment.Particle, chain.Lane);
                var particle = new Vector3(Px[i], Py[i], Pz[i]);
                var gap = particle - (attachment.CenterOfMass + attachment.Arm);
                var length = gap.Length();
                // A gap this short has no dependable direction, and dividing by a zero length
                // would spread NaN into the particle and the body.
                if (length < 1e-9f)
                {
                    continue;
                }

                var normal = gap / length;
                ref readonly var body = ref attachment.Body;
                var armCrossNormal = Vector3.Cross(attachment.Arm, normal);
                // Inverse mass felt at the attachment point along the gap: a linear part plus a
                // turning part. With the normal along Y, inverse mass 0.5, arm (1, 0, 0) and
                // inverse inertia 2 about Z, the cross product is (0, 0, 1) and the sum is 0.5 + 2
                // = 2.5.
                var bodyWeight = Vector3.Dot(normal * normal, body.InverseMass) + Vector3.Dot(armCrossNormal, Vector3.TransformNormal(armCrossNormal, body.InverseInertia));
                var particleWeight = attachment.Mode == RopeAttachmentMode.CoupleBody ? W[i] : 0f;
                var total = bodyWeight + particleWeight;
                // Neither side can move, for instance a fixed particle coupled to a kinematic
                // body, so the gap stays open.
                if (total <= 0f)
                {
                    continue;
                }

                // λ along the normal: the particle moves back by its share, the body forward by its share.
                var lambda = length / total;
                // With a particle weight of 3, a body weight of 1 and a gap of 0.4, lambda is 0.1:
                // the particle moves 0.3 and the attachment point about 0.1. In PullBody mode the
                // particle's weight is 0, so it is written back where it was.
                var moved = particle - (normal * (lambda * particleWeight));
                Px[i] = moved.X;
                Py[i] = moved.Y;
                Pz[i] = moved.Z;

                var impulse = normal * lambda;
                var shift = impulse * body.InverseMass;
                // Uses the arm that the gap was measured with, so it has to be computed before
                // Turn replaces the arm.
                var turn = Vector3.TransformNormal(Vector3.Cross(attachment.Arm, impulse), body.InverseInertia);
                attachment.CenterOfMass += shift;
                Turn(attachment, turn);
                // The displacement also becomes velocity, so the next sub-step carries the pull on
                // and EndAttachments can read it from the velocities.
                attachment.Linear += shift / h;
                attachment.Angular += turn / h;
            }
        }
    }

    /// <summary>Gives pinned particles back their weight and reports what the rope did to each body.</summary>
    private void EndAttachments(float dt)
    {
        foreach (var chain in _chains)
        {
            if (chain is null || chain.Attachments.Count == 0)
            {
                continue;
            }

            foreach (var attachment in chain.Attachments)
            {
                if (!attachment.Active)
                {
                    continue;
                }

                if (attachment.Mode == RopeAttachmentMode.PinParticle)
                {
                    var i = Index(attachment.Particle, chain.Lane);
                    W[i] = chain.InverseMassOf(attachment.Particle);
                    // Integrate kept this velocity at zero while the particle was pinned. Giving
                    // it the target's mean velocity lets it carry on with that motion if it is no
                    // longer pinned in the next step.
                    var velocity = (attachment.TargetEnd - attachment.TargetStart) / dt;
                    Vx[i] = velocity.X;
                    Vy[i] = velocity.Y;
                    Vz[i] = velocity.Z;
                    continue;
                }

                ref readonly var body = ref attachment.Body;
                // Damping scales the body's whole velocity, not just the rope's part, so a moving
                // body reports a change even when the rope never pulled it. PositionChange is not
                // damped.
                var keep = attachment.BodyDamping > 0f ? MathF.Exp(-attachment.BodyDamping * dt) : 1f;
                attachment.LinearVelocityChange = (attachment.Linear * keep) - body.LinearVelocity;
                attachment.AngularVelocityChange = (attachment.Angular * keep) - body.AngularVelocity;
                attachment.PositionChange = attachment.CenterOfMass + chain.Origin - (body.Position + (body.LinearVelocity * dt));
                var ownTurn = FromRotationVector(body.AngularVelocity * dt);
                attachment.RotationChange = Quaternion.Normalize(attachment.Turned * Quaternion.Inverse(ownTurn));
            }
        }
    }

    /// <summary>Turns the body model by the rotation vector <paramref name="rotation"/> (axis times radians), in world space.</summary>
    private static void Turn(RopeAttachment attachment, Vector3 rotation)
    {
        attachment.Turned = Quaternion.Normalize(FromRotationVector(rotation) * attachment.Turned);
        // The arm is rebuilt from the starting anchor instead of turning the previous arm further,
        // so rounding in earlier arms is not carried along.
        attachment.Arm = Vector3.Transform(attachment.Body.Anchor, attachment.Turned);
    }

    /// <summary>
    /// Below the threshold there is no usable axis to divide out, so the result is no turn. A
    /// vector of (0, 0.02, 0) gives 0.02 radians about Y.
    /// </summary>
    private static Quaternion FromRotationVector(Vector3 rotation)
    {
        var angle = rotation.Length();
        return angle > 1e-12f ? Quaternion.CreateFromAxisAngle(rotation / angle, angle) : Quaternion.Identity;
    }
}
