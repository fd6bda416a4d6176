using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slashfall.Engine.Physics.Shapes;

/// <summary>
/// A mesh collider's solver shape: the convex hull of its points. It gives the solver exactly what
/// the solver's own point-cloud shape gives (the same support points, mass, centre, inertia and
/// boxes, to the bit), but works its mass out in half the time: the surface the mass is summed
/// over asks for each direction's support point about twice, and here each is found once
/// (<see cref="RememberedSupport"/>). A crowd's halves build a few hundred hulls at once on the
/// slicer's workers, and the mass was most of it. Its support points are read from columns
/// (<see cref="PointColumns"/>), eight points at a time, with the same answers.
/// </summary>
internal sealed class HullColliderShape : RigidBodyShape, IColliderShape
{
    // The point-cloud shape's own fineness for its mass: four subdivisions of the surface.
    private const int MassSubdivisions = 4;

    private readonly JBoundingBox _box;
    private readonly JSymmetricMatrix _inertia;
    private readonly JVector _center;
    private readonly float _mass;
    private readonly PointColumns _columns;

    /// <exception cref="ArgumentException">There are no points.</exception>
    /// <exception cref="InvalidOperationException">The points span no volume.</exception>
    public HullColliderShape(ReadOnlySpan<JVector> points, Collider? owner)
    {
        Owner = owner!;
        _columns = new PointColumns(points);
        var support = RememberedSupport.Over(new VertexSupportMap(points), plusZero: true);
        ShapeHelper.CalculateMassInertia(support, out _inertia, out _center, out _mass, MassSubdivisions);
        if (!float.IsFinite(_mass) || !(_mass > 1e-12f))
        {
            throw new InvalidOperationException("the points of a hull must span a volume");
        }

        _box = BoxOf(support);
        UpdateWorldBoundingBox(0f);
    }

    /// <summary>Set when the collider takes the hull; a hull built ahead of time on a worker has none before.</summary>
    public Collider Owner { get; set; }

    /// <inheritdoc />
    public override void SupportMap(in JVector direction, out JVector result)
    {
        _columns.SupportMap(direction, out var point);
        // The point-cloud shape adds its shift, zero here: kept, so that -0 turns to 0 the same way.
        result = point + JVector.Zero;
    }

    /// <inheritdoc />
    public override void GetCenter(out JVector point) => point = _center;

    /// <inheritdoc />
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = _inertia;
        com = _center;
        mass = _mass;
    }

    /// <summary>The box around the hull turned by <paramref name="orientation"/>, worked out as the point-cloud shape does it.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var halfSize = 0.5f * (_box.Max - _box.Min);
        var center = 0.5f * (_box.Max + _box.Min);
        var turn = JMatrix.CreateFromQuaternion(orientation);
        JMatrix.Absolute(turn, out var absolute);
        JVector.Transform(halfSize, absolute, out var reach);
        JVector.Transform(center, orientation, out var turnedCenter);
        box.Max = reach;
        JVector.Negate(reach, out box.Min);
        var offset = position + turnedCenter;
        JVector.Add(offset, box.Min, out box.Min);
        offset = position + turnedCenter;
        JVector.Add(offset, box.Max, out box.Max);
    }

    private static JBoundingBox BoxOf(in RememberedSupport support)
    {
        var box = default(JBoundingBox);
        support.SupportMap(JVector.UnitX, out var point);
        box.Max.X = point.X;
        support.SupportMap(JVector.UnitY, out point);
        box.Max.Y = point.Y;
        support.SupportMap(JVector.UnitZ, out point);
        box.Max.Z = point.Z;
        support.SupportMap(-JVector.UnitX, out point);
        box.Min.X = point.X;
        support.SupportMap(-JVector.UnitY, out point);
        box.Min.Y = point.Y;
        support.SupportMap(-JVector.UnitZ, out point);
        box.Min.Z = point.Z;
        return box;
    }
}
