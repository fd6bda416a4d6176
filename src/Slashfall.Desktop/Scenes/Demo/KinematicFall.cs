using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Desktop.Scenes.Demo;

/// <summary>
/// Lets a box fall onto flat ground at height 0 and bounce to rest, spinning as it goes and
/// settling flat on landing. A stand-in for rigid-body physics in the showcase scene only.
/// </summary>
internal sealed class KinematicFall : Component
{
    public Vector3 velocity;

    /// <summary>Spin in radians per second about each world axis.</summary>
    public Vector3 angularVelocity;

    public float halfSize = 0.5f;

    public float bounciness = 0.35f;

    private const float Gravity = 9.81f;

    /// <summary>True once the box lies still on the ground.</summary>
    public bool Resting { get; private set; }

    /// <summary>Puts the box back up in the air with a fresh spin.</summary>
    public void Drop(Vector3 position, Vector3 spin)
    {
        Transform.Position = position;
        velocity = Vector3.Zero;
        angularVelocity = spin;
        Resting = false;
    }

    protected override void FixedUpdate()
    {
        if (Resting)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        velocity.Y -= Gravity * dt;
        var position = Transform.Position + (velocity * dt);
        var rotation = Transform.Rotation;
        if (angularVelocity.LengthSquared() > 1e-8f)
        {
            var angle = angularVelocity.Length() * dt;
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(angularVelocity), angle) * rotation);
        }

        var lowest = position.Y - LowestCornerDepth(rotation);
        if (lowest <= 0f)
        {
            position.Y -= lowest;
            velocity.Y = -velocity.Y * bounciness;
            velocity.X *= 0.6f;
            velocity.Z *= 0.6f;
            angularVelocity *= 0.5f;

            // Ease towards lying flat on whichever face is nearest the ground.
            rotation = Quaternion.Slerp(rotation, NearestFlat(rotation), 0.35f);
            position.Y = LowestCornerDepth(rotation);
            if (MathF.Abs(velocity.Y) < 0.4f)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
                rotation = NearestFlat(rotation);
                position.Y = halfSize;
                Resting = true;
            }
        }

        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>How far the lowest corner of the box sits below its centre.</summary>
    private float LowestCornerDepth(Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return halfSize * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
    }

    /// <summary>The rotation that keeps the box's heading but puts its most downward-facing side flat.</summary>
    private static Quaternion NearestFlat(Quaternion rotation)
    {
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var best = Vector3.UnitY;
        var bestDot = float.MinValue;
        foreach (var axis in axes)
        {
            var up = Vector3.Transform(axis, rotation);
            if (up.Y > bestDot)
            {
                bestDot = up.Y;
                best = up;
            }
        }

        // Turn the side that points most upward to point straight up.
        var correction = FromTo(best, Vector3.UnitY);
        return Quaternion.Normalize(correction * rotation);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        var axis = Vector3.Cross(from, to);
        var dot = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-10f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
