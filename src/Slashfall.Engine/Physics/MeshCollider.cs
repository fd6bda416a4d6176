using System.Numerics;
using Jitter2.Collision.Shapes;
using Slashfall.Engine.Physics.Shapes;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Physics;

/// <summary>
/// The convex hull of a mesh's vertices (<see cref="sharedMesh"/>), or of <see cref="points"/> when
/// no mesh is set, in the object's own frame: the collider of a cut half. Fewer than four points,
/// or points that all lie in one plane, give a thin box around them instead. A mesh change is seen
/// through its version; for <see cref="points"/> assign a new array or call <see cref="SetPoints"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh whose vertices make the hull; takes precedence over <see cref="points"/>.</summary>
    public Mesh? sharedMesh;

    /// <summary>The hull's points in the object's own frame, used when <see cref="sharedMesh"/> is empty.</summary>
    public Vector3[] points = [];

    /// <summary>The hull of <see cref="sharedMesh"/> built ahead of time (by the slicer, with the cut); used while it fits the mesh and scale.</summary>
    internal PrebuiltHull? Prebuilt;

    private Mesh? _appliedMesh;
    private int _appliedMeshVersion = -1;
    private Vector3[]? _appliedPoints;
    private int _pointsVersion;
    private int _appliedVersion = -1;
    private HullColliderShape? _builtHull;
    private Vector3 _builtAt;

    /// <summary>Replaces the hull's points with a copy of <paramref name="source"/>.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> source)
    {
        points = source.ToArray();
        _pointsVersion++;
    }

    internal override RigidBodyShape CreateShape(in ShapePlacement placement)
    {
        if (Prebuilt is { } prebuilt && prebuilt.Fits(sharedMesh, placement.Scale))
        {
            _builtHull = prebuilt.Hull;
            _builtAt = prebuilt.Scale;
            return prebuilt.Place(placement, this);
        }

        if (HullRescaling.TryRescale(_builtHull, _builtAt, placement, this) is { } rescaled)
        {
            return rescaled;
        }

        return Remember(HullBuilder.Build(sharedMesh is not null ? sharedMesh.Vertices : points, placement, this), placement);
    }

    // The last hull built at the body's origin, and the scale it was built at: a half that shrinks
    // away (or grows) takes it scaled, instead of a new hull in every step of the shrink.
    private RigidBodyShape Remember(RigidBodyShape shape, in ShapePlacement placement)
    {
        if (shape is HullColliderShape hull && placement.IsIdentityAt(Vector3.Zero))
        {
            _builtHull = hull;
            _builtAt = placement.Scale;
        }

        return shape;
    }

    internal override bool GeometryChanged() =>
        !ReferenceEquals(sharedMesh, _appliedMesh)
        || (sharedMesh is not null && sharedMesh.Version != _appliedMeshVersion)
        || !ReferenceEquals(points, _appliedPoints)
        || _pointsVersion != _appliedVersion;

    internal override void AcceptGeometry()
    {
        if (GeometryChanged())
        {
            _builtHull = null;
        }

        _appliedMesh = sharedMesh;
        _appliedMeshVersion = sharedMesh?.Version ?? -1;
        _appliedPoints = points;
        _appliedVersion = _pointsVersion;
    }
}
