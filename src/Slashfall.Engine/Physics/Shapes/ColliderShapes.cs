using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slashfall.Engine.Physics.Shapes;

/// <summary>A solver shape that knows the collider it stands for (filters and queries read it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxColliderShape(JVector size, Collider owner) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereColliderShape(float radius, Collider owner) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleColliderShape(float radius, float length, Collider owner) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A primitive moved and turned inside its body: off-centre, rotated or com-shifted colliders.</summary>
internal sealed class OffsetColliderShape(RigidBodyShape inner, JVector translation, JMatrix orientation, Collider owner)
    : TransformedShape(inner, translation, orientation), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>The primitive moved by <paramref name="localOffset"/> (in the collider's scaled frame) and placed in the body.</summary>
    public static OffsetColliderShape Create(RigidBodyShape inner, in ShapePlacement placement, System.Numerics.Vector3 localOffset, System.Numerics.Quaternion localRotation, Collider owner)
    {
        var translation = placement.Translation + System.Numerics.Vector3.Transform(localOffset, placement.Rotation);
        var rotation = placement.Rotation * localRotation;
        return new OffsetColliderShape(inner, translation, JMatrix.CreateFromQuaternion(rotation), owner);
    }
}
