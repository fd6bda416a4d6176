using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slashfall.Engine.Physics.Shapes;

/// <summary>
/// A hull grown or shrunk evenly by <c>share</c> about its own origin, then moved by
/// <c>translation</c>: every support point, the centre and the box follow by rule, and the mass and
/// inertia by the scaling laws (mass with the cube, inertia about the centre with the fifth power),
/// so nothing is worked out from the surface again.
/// </summary>
internal sealed class ScaledHullShape : RigidBodyShape, IColliderShape
{
    private readonly HullColliderShape _hull;
    private readonly float _share;
    private readonly JVector _translation;

    public ScaledHullShape(HullColliderShape hull, float share, JVector translation, Collider owner)
    {
        _hull = hull;
        _share = share;
        _translation = translation;
        Owner = owner;
        UpdateWorldBoundingBox(0f);
    }

    public Collider Owner { get; }

    /// <summary>The hull this one scales.</summary>
    public HullColliderShape Hull => _hull;

    /// <inheritdoc />
    public override void SupportMap(in JVector direction, out JVector result)
    {
        _hull.SupportMap(direction, out var point);
        result = _translation + (_share * point);
    }

    /// <inheritdoc />
    public override void GetCenter(out JVector point)
    {
        _hull.GetCenter(out var centre);
        point = _translation + (_share * centre);
    }

    /// <inheritdoc />
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        _hull.CalculateMassInertia(out var aboutOrigin, out var centre, out var hullMass);
        var aboutCentre = aboutOrigin - Offset(hullMass, centre);
        var share2 = _share * _share;
        mass = hullMass * share2 * _share;
        com = _translation + (_share * centre);
        inertia = (aboutCentre * (share2 * share2 * _share)) + Offset(mass, com);
    }

    /// <inheritdoc />
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        _hull.CalculateBoundingBox(orientation, JVector.Zero, out var turned);
        var moved = position + JVector.Transform(_translation, orientation);
        box.Min = moved + (_share * turned.Min);
        box.Max = moved + (_share * turned.Max);
    }

    // The parallel-axis term of a point mass at d: m (|d|^2 I - d d^T).
    private static JSymmetricMatrix Offset(float mass, in JVector d)
    {
        var squared = d.LengthSquared();
        return new JSymmetricMatrix(
            mass * (squared - (d.X * d.X)), -mass * d.X * d.Y, -mass * d.X * d.Z,
            mass * (squared - (d.Y * d.Y)), -mass * d.Y * d.Z,
            mass * (squared - (d.Z * d.Z)));
    }
}
