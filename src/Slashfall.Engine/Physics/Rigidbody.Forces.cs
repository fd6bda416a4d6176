using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Physics;

/// <summary>Forces, torques and explosions. They gather until the next fixed step, which applies them all at once.</summary>
public sealed partial class Rigidbody
{
    /// <summary>Adds a force at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsChecks.Finite(force, this, "force") || isKinematic)
        {
            return;
        }

        _deltaVelocity += mode switch
        {
            ForceMode.Force => force / EffectiveMass() * Scene.Time.FixedDeltaTime,
            ForceMode.Acceleration => force * Scene.Time.FixedDeltaTime,
            ForceMode.Impulse => force / EffectiveMass(),
            _ => force,
        };
        WakeIfMoving(force);
    }

    /// <summary>Adds a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsChecks.Finite(torque, this, "torque") || isKinematic)
        {
            return;
        }

        var dt = Scene.Time.FixedDeltaTime;
        _deltaAngularVelocity += mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * dt,
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            _ => torque,
        };
        WakeIfMoving(torque);
    }

    /// <summary>Adds a force at a world point: a force at the centre of mass and the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsChecks.Finite(force, this, "force") || !PhysicsChecks.Finite(position, this, "force position"))
        {
            return;
        }

        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>. With d the distance from the
    /// centre to the centre of mass: nothing happens when d is greater than a positive
    /// <paramref name="explosionRadius"/> (0 means no falloff); the push runs from the centre lowered
    /// by <paramref name="upwardsModifier"/> along world up to the centre of mass (world up when those
    /// meet) with the size <paramref name="explosionForce"/> × (1 − d / radius), at the centre of mass.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsChecks.Finite(explosionPosition, this, "explosion centre")
            || !PhysicsChecks.Finite(new Vector3(explosionForce, explosionRadius, upwardsModifier), this, "explosion force, radius or upward modifier"))
        {
            return;
        }

        if (ExplosionForce.Compute(explosionForce, explosionPosition, explosionRadius, upwardsModifier, WorldCenterOfMass) is { } push)
        {
            AddForce(push, mode);
        }
    }

    /// <summary>Applies gathered forces and drives a kinematic body toward its target, before the solver runs.</summary>
    internal void BeginStep(float dt)
    {
        var body = Body!;
        _stepSeconds = dt;
        if (isKinematic)
        {
            DriveKinematic(body, dt);
            return;
        }

        if (_deltaVelocity != Vector3.Zero)
        {
            body.Velocity = MaskLinear((Vector3)body.Velocity + _deltaVelocity);
            _deltaVelocity = Vector3.Zero;
        }

        if (_deltaAngularVelocity != Vector3.Zero)
        {
            body.AngularVelocity = MaskAngular((Vector3)body.AngularVelocity + _deltaAngularVelocity);
            _deltaAngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The transform was moved by game code: a dynamic body jumps there, a kinematic one heads there.</summary>
    internal void TransformMoved()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (!MathUtil.IsFinite(position) || !MathUtil.IsFinite(rotation))
        {
            Diagnostics.Log.Warning($"{GameObject.Name}: non-finite transform refused by physics", this);
            return;
        }

        if (isKinematic)
        {
            if (!_hasMoveTarget)
            {
                _targetPosition = position;
                _targetRotation = rotation;
                _hasKinematicTarget = true;
            }

            return;
        }

        Teleport(position, rotation);
    }

    internal void Teleport(Vector3 position, Quaternion rotation)
    {
        var body = Body!;
        body.Orientation = rotation;
        body.Position = position + Vector3.Transform(LocalCenterOfMass, rotation);
        RequestWake();
    }

    /// <summary>After the solver: a dynamic body writes its transform; a kinematic body settles on its target.</summary>
    internal void EndStep()
    {
        var body = Body!;
        ConfirmWake();
        if (isKinematic)
        {
            if (_hasMoveTarget)
            {
                _hasMoveTarget = false;
                Transform.SetPositionAndRotation(_targetPosition, _targetRotation);
            }

            return;
        }

        if (!body.IsActive)
        {
            StopSettling();
            return;
        }

        if (maxAngularVelocity < float.PositiveInfinity)
        {
            body.AngularVelocity = LimitSpin(body.AngularVelocity);
        }

        Settle(body);
        if (World is { } world && body.Position.Y < world.FallLimit)
        {
            // Fallen out of the level (off a roof's edge, into the void): nothing down there to land
            // on, so the body stops rather than falling for ever at the cost of a step every frame.
            body.Velocity = Jitter2.LinearMath.JVector.Zero;
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            body.SetActivationState(false);
        }

        Quaternion rotation = body.Orientation;
        Vector3 centre = body.Position;
        Transform.SetPositionAndRotation(centre - Vector3.Transform(LocalCenterOfMass, rotation), rotation);
    }

    private void DriveKinematic(Jitter2.Dynamics.RigidBody body, float dt)
    {
        _deltaVelocity = Vector3.Zero;
        _deltaAngularVelocity = Vector3.Zero;
        if (!_hasKinematicTarget)
        {
            if (body.Velocity != Jitter2.LinearMath.JVector.Zero || body.AngularVelocity != Jitter2.LinearMath.JVector.Zero)
            {
                body.Velocity = Jitter2.LinearMath.JVector.Zero;
                body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            }

            return;
        }

        var targetCentre = _targetPosition + Vector3.Transform(LocalCenterOfMass, _targetRotation);
        Vector3 current = body.Position;
        var delta = targetCentre - current;
        if (delta.LengthSquared() > PhysicsChecks.TeleportDistance * PhysicsChecks.TeleportDistance)
        {
            // Too far for one step: jump rather than sweep through the level.
            Teleport(_targetPosition, _targetRotation);
            body.Velocity = Jitter2.LinearMath.JVector.Zero;
            body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            if (!_hasMoveTarget)
            {
                _hasKinematicTarget = false;
            }

            return;
        }

        body.Velocity = delta / dt;
        body.AngularVelocity = AngularVelocityBetween(body.Orientation, _targetRotation, dt);
        if (delta == Vector3.Zero && body.AngularVelocity == Jitter2.LinearMath.JVector.Zero && !_hasMoveTarget)
        {
            _hasKinematicTarget = false;
        }
        else
        {
            RequestWake();
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var q = to * Quaternion.Conjugate(from);
        if (q.W < 0f)
        {
            q = -q;
        }

        var sinHalf = MathF.Sqrt((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z));
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, q.W);
        return new Vector3(q.X, q.Y, q.Z) / sinHalf * (angle / dt);
    }

    private float EffectiveMass() => float.IsFinite(mass) && mass >= PhysicsChecks.MinimumMass ? mass : PhysicsChecks.MinimumMass;

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body is null)
        {
            return torque / EffectiveMass();
        }

        // World inverse inertia = R · I⁻¹ · Rᵀ, from the body-frame tensor.
        Quaternion rotation = Body.Orientation;
        var local = Vector3.Transform(torque, Quaternion.Conjugate(rotation));
        var m = Body.InverseInertia;
        var scaled = new Vector3(
            (m.M11 * local.X) + (m.M12 * local.Y) + (m.M13 * local.Z),
            (m.M12 * local.X) + (m.M22 * local.Y) + (m.M23 * local.Z),
            (m.M13 * local.X) + (m.M23 * local.Y) + (m.M33 * local.Z));
        return Vector3.Transform(scaled, rotation);
    }
}
