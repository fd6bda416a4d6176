using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Slashfall.Engine.Physics;

/// <summary>
/// The convex hull of a set of points in the object's own frame: the vertices of a mesh, such as a
/// cut half. Fewer than four points, or points that all lie in one plane, give a thin box around
/// them instead. Assign a new array or call <see cref="SetPoints"/> to change the hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The hull's points in the object's own frame.</summary>
    public Vector3[] points = [];

    private Vector3[]? _appliedPoints;
    private int _pointsVersion;
    private int _appliedVersion = -1;

    /// <summary>Replaces the hull's points with a copy of <paramref name="source"/>.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> source)
    {
        points = source.ToArray();
        _pointsVersion++;
    }

    internal override RigidBodyShape CreateShape(in ShapePlacement placement) => HullBuilder.Build(points, placement, this);

    internal override bool GeometryChanged() => !ReferenceEquals(points, _appliedPoints) || _pointsVersion != _appliedVersion;

    internal override void AcceptGeometry()
    {
        _appliedPoints = points;
        _appliedVersion = _pointsVersion;
    }
}
