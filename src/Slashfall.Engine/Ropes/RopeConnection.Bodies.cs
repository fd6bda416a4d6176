using System.Numerics;
using Slashfall.Engine.Physics;

namespace Slashfall.Engine.Ropes;

/// <summary>The rigid-body kinds: the body as the physics left it goes into the rope step, and what the rope did comes back out.</summary>
public sealed partial class RopeConnection
{
    private bool _bodyInStep;

    private bool BodyKind => type is RopeConnectionType.PullRigidbodyToRope or RopeConnectionType.TwoWayCoupling;

    private bool BodyPoint(out Vector3 point)
    {
        if (BodyKind && rigidbody.IsAlive())
        {
            point = rigidbody.Transform.TransformPoint(targetOffset);
            return true;
        }

        point = default;
        return false;
    }

    /// <summary>
    /// The physics has already stepped the body to the end of this fixed step; the rope starts it
    /// where it was (one step of its own velocity back) and moves it along with the particles.
    /// </summary>
    private void PrepareBody(RopeChain chain, float dt)
    {
        _bodyInStep = false;
        if (!rigidbody.IsAlive() || !rigidbody.IsActiveAndEnabled || rigidbody.Body is not { } body)
        {
            return;
        }

        ref var data = ref body.Data;
        Vector3 centre = data.Position;
        Vector3 velocity = data.Velocity;
        Vector3 angular = data.AngularVelocity;
        var anchor = rigidbody.Transform.TransformPoint(targetOffset) - centre;
        var backTurn = angular * -dt;
        var angle = backTurn.Length();
        if (angle > 1e-9f)
        {
            anchor = Vector3.Transform(anchor, Quaternion.CreateFromAxisAngle(backTurn / angle, angle));
        }

        var inertia = data.InverseInertiaWorld;
        var lockedAxes = data.InverseMassVector;
        var gravity = rigidbody.useGravity && rigidbody.World is { } world ? world.Gravity : Vector3.Zero;
        _attachment.Mode = type == RopeConnectionType.TwoWayCoupling ? RopeAttachmentMode.CoupleBody : RopeAttachmentMode.PullBody;
        _attachment.Particle = particleIndex;
        _attachment.BodyDamping = rigidbodyDamping;
        _attachment.Body = new RopeBodyState
        {
            Position = centre - (velocity * dt),
            Anchor = anchor,
            LinearVelocity = velocity,
            AngularVelocity = angular,
            Gravity = new Vector3(lockedAxes.X > 0f ? gravity.X : 0f, lockedAxes.Y > 0f ? gravity.Y : 0f, lockedAxes.Z > 0f ? gravity.Z : 0f),
            InverseMass = lockedAxes,
            InverseInertia = new Matrix4x4(
                inertia.M11, inertia.M12, inertia.M13, 0f,
                inertia.M21, inertia.M22, inertia.M23, 0f,
                inertia.M31, inertia.M32, inertia.M33, 0f,
                0f, 0f, 0f, 1f),
        };
        chain.Attachments.Add(_attachment);
        _bodyInStep = true;
    }

    /// <summary>Hands the rope's pull to the body: new velocities, and the small move the rope made it take.</summary>
    private void ApplyToBody()
    {
        if (!_bodyInStep || !rigidbody.IsAlive() || rigidbody.isKinematic || rigidbody.Body is not { } body)
        {
            return;
        }

        _bodyInStep = false;
        if (_attachment.Body.InverseMass == Vector3.Zero && _attachment.Body.InverseInertia == default)
        {
            return;
        }

        rigidbody.Velocity += _attachment.LinearVelocityChange;
        rigidbody.AngularVelocity += _attachment.AngularVelocityChange;

        // The physics takes the moved transform over at its next step.
        var rotation = Quaternion.Normalize(_attachment.RotationChange * (Quaternion)body.Orientation);
        var centre = (Vector3)body.Position + _attachment.PositionChange;
        rigidbody.Transform.SetPositionAndRotation(centre - Vector3.Transform(rigidbody.LocalCenterOfMass, rotation), rotation);
    }
}
