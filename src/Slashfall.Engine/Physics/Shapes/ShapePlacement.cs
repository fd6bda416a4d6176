using System.Numerics;

namespace Slashfall.Engine.Physics.Shapes;

/// <summary>Where a collider's shape sits in its body's frame, and the world scale it is built at.</summary>
internal readonly record struct ShapePlacement(Vector3 Translation, Quaternion Rotation, Vector3 Scale)
{
    public bool IsIdentityAt(Vector3 localOffset) =>
        (Translation + Vector3.Transform(localOffset, Rotation)).LengthSquared() < 1e-12f && IsIdentityRotation;

    public bool IsIdentityRotation => MathF.Abs(MathF.Abs(Rotation.W) - 1f) < 1e-7f;

    /// <summary>Where a point of the collider's own (scaled) frame lands in the body's frame.</summary>
    public Vector3 Place(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);
}
