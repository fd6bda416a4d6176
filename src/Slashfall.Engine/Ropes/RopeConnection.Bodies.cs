using System.Numerics;
using Slashfall.Engine.Physics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// The rigid-body kinds. While coupled, a body's gravity is applied by the rope step, sub-step by
/// sub-step with the particles, and the physics steps it without gravity: the two solvers then agree
/// on where a hanging body rests. The rope's pull goes back to the body as velocity only; moving the
/// body itself would make the physics treat it as teleported every step.
/// </summary>
public sealed partial class RopeConnection
{
    private bool _bodyInStep;
    private Rigidbody? _gravityHeld;

    // The velocities given last step only to carry the body where the rope put it, and the gravity
    // the physics itself still gave it this step (before the hold took effect).
    private Vector3 _placingVelocity;
    private Vector3 _placingSpin;
    private Vector3 _physicsGravity;
    private float _share = 1f;

    private bool BodyKind => kind is RopeConnectionKind.PullRigidbodyToRope or RopeConnectionKind.TwoWayCoupling;

    protected internal override void OnDisable() => ReleaseBody();

    /// <summary>Counts this coupling on its body for the coming step.</summary>
    internal void CountOn(int step)
    {
        if (BodyKind && rigidbody.IsAlive() && rigidbody.IsActiveAndEnabled && rigidbody.Body is not null)
        {
            rigidbody.CountRopeCoupling(step);
        }
    }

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
    /// where it was and with the velocity it truly had, and moves it along with the particles.
    /// </summary>
    private void PrepareBody(RopeChain chain, float dt)
    {
        _bodyInStep = false;
        if (_gravityHeld != rigidbody)
        {
            ReleaseBody();
        }

        if (!rigidbody.IsAlive() || !rigidbody.IsActiveAndEnabled || rigidbody.Body is not { } body || rigidbody.World is not { } world)
        {
            return;
        }

        ref var data = ref body.Data;
        Vector3 centre = data.Position;
        var velocity = (Vector3)data.Velocity - rigidbody.RopePlacing;
        var spin = (Vector3)data.AngularVelocity - rigidbody.RopePlacingSpin;
        _share = 1f / Math.Max(1, rigidbody.RopeCouplings);
        var locks = data.InverseMassVector;
        var gravity = Lock(world.Gravity, locks);
        _physicsGravity = body.AffectedByGravity ? GravityGiven(gravity, (Vector3)data.Velocity - rigidbody.PreStepVelocity, dt) : Vector3.Zero;

        // Where the body truly was when the physics began its step, and turned as it was then.
        var now = rigidbody.Transform.TransformPoint(targetOffset) - centre;
        var back = spin * -dt;
        var once = Vector3.Cross(back, now);
        var anchor = now + once + (0.5f * Vector3.Cross(back, once));

        var inertia = data.InverseInertiaWorld;
        _attachment.Mode = kind == RopeConnectionKind.TwoWayCoupling ? RopeAttachmentMode.CoupleBody : RopeAttachmentMode.PullBody;
        _attachment.Particle = particleIndex;
        _attachment.BodyDamping = rigidbodyDamping;
        _attachment.Body = new RopeBodyState
        {
            Position = centre - (velocity * dt),
            Anchor = anchor,
            LinearVelocity = velocity - _physicsGravity,
            AngularVelocity = spin,
            Gravity = rigidbody.useGravity ? gravity * _share : Vector3.Zero,
            InverseMass = locks,
            InverseInertia = new Matrix4x4(
                inertia.M11, inertia.M12, inertia.M13, 0f,
                inertia.M21, inertia.M22, inertia.M23, 0f,
                inertia.M31, inertia.M32, inertia.M33, 0f,
                0f, 0f, 0f, 0f),
        };
        chain.Attachments.Add(_attachment);
        _bodyInStep = true;

        if (!rigidbody.isKinematic)
        {
            if (body.AffectedByGravity)
            {
                body.AffectedByGravity = false;
            }

            _gravityHeld = rigidbody;
        }
    }

    /// <summary>
    /// New velocities for the body: the ones the rope step ended with, plus what carries the body over
    /// the next physics step from where the physics has it to where the rope put it.
    /// </summary>
    private void ApplyToBody(float dt)
    {
        if (!_bodyInStep || !rigidbody.IsAlive() || rigidbody.isKinematic || rigidbody.Body is null)
        {
            return;
        }

        _bodyInStep = false;
        if (_attachment.Body.InverseMass == Vector3.Zero && _attachment.Body.InverseInertia == default)
        {
            return;
        }

        _placingVelocity = (_attachment.PositionChange / dt) - (_physicsGravity * _share);
        _placingSpin = ToRotationVector(_attachment.RotationChange) / dt;

        // Several couplings on one body each moved their own copy of it from the same start: the
        // first sets the start velocities, every one adds what its rope did.
        if (rigidbody.RopeResults++ == 0)
        {
            rigidbody.Velocity = _attachment.Body.LinearVelocity + _attachment.LinearVelocityChange + _placingVelocity;
            rigidbody.AngularVelocity = _attachment.Body.AngularVelocity + _attachment.AngularVelocityChange + _placingSpin;
            rigidbody.RopePlacing = _placingVelocity;
            rigidbody.RopePlacingSpin = _placingSpin;
        }
        else
        {
            rigidbody.Velocity += _attachment.LinearVelocityChange + _placingVelocity;
            rigidbody.AngularVelocity += _attachment.AngularVelocityChange + _placingSpin;
            rigidbody.RopePlacing += _placingVelocity;
            rigidbody.RopePlacingSpin += _placingSpin;
        }
    }

    /// <summary>
    /// How much of <paramref name="gravity"/> the physics put into the body's velocity over its step,
    /// read off what its step changed (a body's very first step gives none).
    /// </summary>
    private static Vector3 GravityGiven(Vector3 gravity, Vector3 change, float dt)
    {
        var strength = gravity.Length();
        if (strength <= 0f)
        {
            return Vector3.Zero;
        }

        var down = gravity / strength;
        return down * Math.Clamp(Vector3.Dot(change, down), 0f, strength * dt);
    }

    /// <summary>Gives the body back its own gravity and takes the placing part out of its velocities.</summary>
    private void ReleaseBody()
    {
        if (_gravityHeld is { Body: { } body } held)
        {
            body.AffectedByGravity = held.useGravity;
            if (!held.isKinematic)
            {
                held.Velocity -= _placingVelocity;
                held.AngularVelocity -= _placingSpin;
            }

            held.RopePlacing -= _placingVelocity;
            held.RopePlacingSpin -= _placingSpin;
        }

        _gravityHeld = null;
        _placingVelocity = Vector3.Zero;
        _placingSpin = Vector3.Zero;
    }

    private static Vector3 Lock(Vector3 acceleration, Vector3 inverseMass) => new(
        inverseMass.X > 0f ? acceleration.X : 0f,
        inverseMass.Y > 0f ? acceleration.Y : 0f,
        inverseMass.Z > 0f ? acceleration.Z : 0f);

    /// <summary>Axis times angle of a small rotation (the rope's share of one step's turn).</summary>
    private static Vector3 ToRotationVector(Quaternion rotation)
    {
        var axis = new Vector3(rotation.X, rotation.Y, rotation.Z) * 2f;
        return rotation.W < 0f ? -axis : axis;
    }
}
