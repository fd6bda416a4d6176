/*
 * Turns a centre, radius and scale into a solver sphere, and detects later edits by comparing both
 * fields with the values last accepted.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;

    public float radius = 0.5f;

    private Vector3 _appliedCenter;
    /// <summary>
    /// NaN equals nothing, so GeometryChanged stays true until AcceptGeometry first runs.
    /// </summary>
    private float _appliedRadius = float.NaN;

    internal override RigidBodyShape CreateShape(in ShapePlacement placement)
    {
        var scale = Vector3.Abs(placement.Scale);
        var r = PhysicsChecks.Size(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), this, "radius");
        // Signs survive here but not in the radius: scale (-2, 1, 1) sends center (1, 0, 0) to
        // (-2, 0, 0), while radius 0.5 becomes 1.
        var offset = center * placement.Scale;
        return placement.IsIdentityAt(offset)
            ? new SphereColliderShape(r, this)
            : OffsetColliderShape.Create(new SphereShape(r), placement, offset, Quaternion.Identity, this);
    }

    internal override bool GeometryChanged() => center != _appliedCenter || radius != _appliedRadius;

    internal override void AcceptGeometry()
    {
        _appliedCenter = center;
        _appliedRadius = radius;
    }
}
