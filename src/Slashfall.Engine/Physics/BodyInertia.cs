using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics;

/// <summary>
/// The mass and inertia a solver body gets from its shapes, checked. The inertia of a hull is
/// sampled from its points; for a thin sliver of a cut limb that sampling can come out with
/// negative or non-finite entries, and one such body makes the solver spin it ever faster until
/// its numbers overflow. Such an inertia is refused and the solid box of the shapes' bounds is
/// used instead, which is always a valid tensor and close enough for a piece that small.
/// </summary>
internal static class BodyInertia
{
    /// <summary>
    /// Gives <paramref name="body"/> the mass <paramref name="mass"/> and its shapes' inertia, each
    /// principal moment raised to at least <paramref name="floorPerKilogram"/> times the mass; false
    /// when the box of its bounds had to stand in for the shapes'.
    /// </summary>
    public static bool Apply(JBody body, float mass, Vector3 floorPerKilogram = default)
    {
        var usable = false;
        try
        {
            body.SetMassInertia(mass);
            usable = IsUsable(body.InverseInertia);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Degenerate shapes: the solver cannot invert their inertia.
        }

        if (!usable)
        {
            var box = BoxOfBounds(body, mass);
            body.SetMassInertia(box, mass);
        }

        if (floorPerKilogram != Vector3.Zero && JSymmetricMatrix.Inverse(body.InverseInertia, out var inertia))
        {
            var floor = floorPerKilogram * mass;
            var raised = new JSymmetricMatrix(
                MathF.Max(inertia.M11, floor.X), inertia.M12, inertia.M13,
                MathF.Max(inertia.M22, floor.Y), inertia.M23,
                MathF.Max(inertia.M33, floor.Z));
            if (IsUsable(raised))
            {
                body.SetMassInertia(raised, mass);
            }
        }

        return usable;
    }

    /// <summary>The principal moments of <paramref name="body"/>'s inertia per kilogram of its mass (zero when it has none usable).</summary>
    public static Vector3 MomentsPerKilogram(JBody body)
    {
        if (!IsUsable(body.InverseInertia) || !JSymmetricMatrix.Inverse(body.InverseInertia, out var inertia) || !(body.Mass > 0f))
        {
            return Vector3.Zero;
        }

        return new Vector3(inertia.M11, inertia.M22, inertia.M33) / body.Mass;
    }

    /// <summary>
    /// True when every entry is finite and the tensor is positive definite (the leading minors of
    /// the symmetric matrix are all above zero).
    /// </summary>
    public static bool IsUsable(in JSymmetricMatrix m)
    {
        if (!float.IsFinite(m.M11) || !float.IsFinite(m.M12) || !float.IsFinite(m.M13)
            || !float.IsFinite(m.M22) || !float.IsFinite(m.M23) || !float.IsFinite(m.M33))
        {
            return false;
        }

        var minor2 = (m.M11 * m.M22) - (m.M12 * m.M12);
        var det = m.Determinant();
        return m.M11 > 0f && minor2 > 0f && det > 0f && float.IsFinite(det);
    }

    /// <summary>The inertia of a solid box filling the shapes' bounds in the body's frame, about the body's origin.</summary>
    public static JSymmetricMatrix BoxOfBounds(JBody body, float mass)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var shape in body.Shapes)
        {
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var bounds);
            min = JVector.Min(min, bounds.Min);
            max = JVector.Max(max, bounds.Max);
        }

        // A flat or empty piece still gets a little depth, so the tensor stays invertible.
        const float thinnest = 1e-3f;
        var size = JVector.Max(max - min, new JVector(thinnest));
        var center = body.Shapes.Count > 0 ? (min + max) * 0.5f : JVector.Zero;
        if (!float.IsFinite(size.X + size.Y + size.Z + center.X + center.Y + center.Z))
        {
            size = new JVector(1f);
            center = JVector.Zero;
        }

        var (x2, y2, z2) = (size.X * size.X, size.Y * size.Y, size.Z * size.Z);
        var k = mass / 12f;

        // Moved from the box's centre to the body's origin (parallel axes).
        var d2 = (center.X * center.X) + (center.Y * center.Y) + (center.Z * center.Z);
        return new JSymmetricMatrix(
            (k * (y2 + z2)) + (mass * (d2 - (center.X * center.X))),
            -mass * center.X * center.Y,
            -mass * center.X * center.Z,
            (k * (x2 + z2)) + (mass * (d2 - (center.Y * center.Y))),
            -mass * center.Y * center.Z,
            (k * (x2 + y2)) + (mass * (d2 - (center.Z * center.Z))));
    }
}
