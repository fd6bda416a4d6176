using System.Numerics;
using Jitter2.Collision.Shapes;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics;

/// <summary>
/// A box of <see cref="size"/> around <see cref="center"/>, both in the object's own frame. Added by
/// code to an object with a mesh, it starts out fitting the mesh's bounds (a cut piece gets a box of
/// its own shape); otherwise it is a unit box.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;

    /// <summary>Full size along each local axis, before the object's scale.</summary>
    public Vector3 size = Vector3.One;

    private Vector3 _appliedCenter;
    private Vector3 _appliedSize;

    internal override void OnAddedAtRunTime()
    {
        if (GameObject.GetComponent<Rendering.MeshFilter>() is not { mesh: { VertexCount: > 0 } mesh })
        {
            return;
        }

        var bounds = mesh.Bounds;
        center = bounds.Center;

        // A flat mesh still gets a box the physics accepts.
        size = Vector3.Max(bounds.Size, new Vector3(PhysicsChecks.MinimumSize));
    }

    internal override RigidBodyShape CreateShape(in ShapePlacement placement)
    {
        var scaled = Vector3.Abs(size * placement.Scale);
        var full = new Jitter2.LinearMath.JVector(
            PhysicsChecks.Size(scaled.X, this, "size x"),
            PhysicsChecks.Size(scaled.Y, this, "size y"),
            PhysicsChecks.Size(scaled.Z, this, "size z"));
        var offset = center * placement.Scale;
        return placement.IsIdentityAt(offset)
            ? new BoxColliderShape(full, this)
            : OffsetColliderShape.Create(new BoxShape(full), placement, offset, Quaternion.Identity, this);
    }

    internal override bool GeometryChanged() => center != _appliedCenter || size != _appliedSize;

    internal override void AcceptGeometry()
    {
        _appliedCenter = center;
        _appliedSize = size;
    }
}
