using System.Numerics;

namespace Slashfall.Engine.Ropes;

internal sealed partial class RopeBatch
{
    // The step's active attachments, gathered once so the sub-steps walk short lists.
    private readonly List<RopeAttachment> _pins = [];
    private readonly List<RopeAttachment> _bodies = [];

    private bool HasAttachments => _pins.Count > 0 || _bodies.Count > 0;

    /// <summary>Takes the attachments' inputs; pinned particles stop answering to the constraints.</summary>
    private void BeginAttachments(float dt)
    {
        _pins.Clear();
        _bodies.Clear();
        foreach (var chain in _chains)
        {
            if (chain is null || chain.Attachments.Count == 0)
            {
                continue;
            }

            foreach (var attachment in chain.Attachments)
            {
                attachment.Active = (uint)attachment.Particle < (uint)chain.ParticleCount;
                attachment.LinearVelocityChange = Vector3.Zero;
                attachment.AngularVelocityChange = Vector3.Zero;
                attachment.PositionChange = Vector3.Zero;
                attachment.RotationChange = Quaternion.Identity;
                if (!attachment.Active)
                {
                    continue;
                }

                attachment.Slot = Index(attachment.Particle, chain.Lane);
                attachment.Origin = chain.Origin;
                if (attachment.Mode == RopeAttachmentMode.PinParticle)
                {
                    W[attachment.Slot] = 0f;
                    _pins.Add(attachment);
                    continue;
                }

                ref readonly var body = ref attachment.Body;
                attachment.CenterOfMass = body.Position - chain.Origin;
                attachment.Linear = body.LinearVelocity;
                attachment.Angular = body.AngularVelocity;
                attachment.Turned = Vector3.Zero;
                attachment.Arm = body.Anchor;
                _bodies.Add(attachment);
            }
        }
    }

    /// <summary>Moves pinned particles along their targets.</summary>
    private void AdvancePins(int substep)
    {
        var along = (substep + 1) / (float)Substeps;
        foreach (var pin in _pins)
        {
            var target = Vector3.Lerp(pin.TargetStart, pin.TargetEnd, along) - pin.Origin;
            var i = pin.Slot;
            Px[i] = Qx[i] = target.X;
            Py[i] = Qy[i] = target.Y;
            Pz[i] = Qz[i] = target.Z;
        }
    }

    /// <summary>
    /// Moves each body along its own motion for the sub-step, then closes the gap between its
    /// attachment point and its particle (once per sub-step, after the sweeps). The gap is shared out by the particle's inverse mass and the body's inverse mass at
    /// that point along the gap (its turning included); the body's share becomes a positional impulse
    /// on its motion model.
    /// </summary>
    private void SolveAttachments(float h)
    {
        var inverseStep = 1f / h;
        foreach (var attachment in _bodies)
        {
            ref readonly var body = ref attachment.Body;
            var linear = attachment.Linear + (body.Gravity * h);
            var centre = attachment.CenterOfMass + (linear * h);
            var angular = attachment.Angular;
            var turned = attachment.Turned + (angular * h);

            // The arm turned by the step's rotation so far, to second order.
            var once = Vector3.Cross(turned, attachment.Arm);
            var arm = attachment.Arm + once + (0.5f * Vector3.Cross(turned, once));
            var i = attachment.Slot;
            var particle = new Vector3(Px[i], Py[i], Pz[i]);
            var gap = particle - (centre + arm);
            var squared = gap.LengthSquared();
            var particleWeight = attachment.Mode == RopeAttachmentMode.CoupleBody ? W[i] : 0f;

            // Weights along the gap, scaled by its squared length so no square root is needed:
            // the impulse λn comes out as gap × squared / (body weight + particle weight × squared).
            var armCrossGap = Vector3.Cross(arm, gap);
            var bodyWeight = Vector3.Dot(gap * gap, body.InverseMass) + Vector3.Dot(armCrossGap, Vector3.TransformNormal(armCrossGap, body.InverseInertia));
            var denominator = bodyWeight + (particleWeight * squared);
            if (squared > 1e-18f && denominator > 0f)
            {
                var impulse = gap * (squared / denominator);
                if (particleWeight > 0f)
                {
                    var moved = particle - (impulse * particleWeight);
                    Px[i] = moved.X;
                    Py[i] = moved.Y;
                    Pz[i] = moved.Z;
                }

                var shift = impulse * body.InverseMass;
                var turn = Vector3.TransformNormal(Vector3.Cross(arm, impulse), body.InverseInertia);
                centre += shift;
                linear += shift * inverseStep;
                turned += turn;
                angular += turn * inverseStep;
            }

            attachment.Linear = linear;
            attachment.CenterOfMass = centre;
            attachment.Angular = angular;
            attachment.Turned = turned;
        }
    }

    /// <summary>Gives pinned particles back their weight and reports what the rope did to each body.</summary>
    private void EndAttachments(float dt)
    {
        foreach (var pin in _pins)
        {
            var i = pin.Slot;
            var chain = _chains[i % Lanes]!;
            W[i] = chain.InverseMassOf(pin.Particle);
            var velocity = (pin.TargetEnd - pin.TargetStart) / dt;
            Vx[i] = velocity.X;
            Vy[i] = velocity.Y;
            Vz[i] = velocity.Z;
        }

        foreach (var attachment in _bodies)
        {
            ref readonly var body = ref attachment.Body;
            var keep = attachment.BodyDamping > 0f ? MathF.Exp(-attachment.BodyDamping * dt) : 1f;
            attachment.LinearVelocityChange = (attachment.Linear * keep) - body.LinearVelocity;
            attachment.AngularVelocityChange = (attachment.Angular * keep) - body.AngularVelocity;
            attachment.PositionChange = attachment.CenterOfMass + attachment.Origin - (body.Position + (body.LinearVelocity * dt));
            var ownTurn = FromRotationVector(body.AngularVelocity * dt);
            attachment.RotationChange = Quaternion.Normalize(FromRotationVector(attachment.Turned) * Quaternion.Inverse(ownTurn));
        }

        _pins.Clear();
        _bodies.Clear();
    }

    /// <summary>The rotation of a small rotation vector (one step's turn), to second order.</summary>
    private static Quaternion FromRotationVector(Vector3 rotation) =>
        Quaternion.Normalize(new Quaternion(rotation * 0.5f, 1f - (rotation.LengthSquared() * 0.125f)));
}
