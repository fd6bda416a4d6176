using System.Numerics;

namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>Moving cutting planes between world space and a mesh's own space.</summary>
public static class PlaneSpace
{
    /// <summary>
    /// The plane through <paramref name="point"/> with normal <paramref name="normal"/>; the normal
    /// is normalised, and a zero or non-finite one stays zero so the cut is a clean miss.
    /// </summary>
    public static Plane FromPointNormal(Vector3 point, Vector3 normal)
    {
        var length = normal.Length();
        if (!(length > 1e-5f) || !float.IsFinite(length))
        {
            return new Plane(Vector3.Zero, 0f);
        }

        var n = normal / length;
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>
    /// The world plane <paramref name="world"/> in the space of an object whose local-to-world
    /// matrix is <paramref name="localToWorld"/>. The normal is not normalised (the cutter does
    /// that), so scaled objects are handled.
    /// </summary>
    public static Plane ToLocal(Plane world, Matrix4x4 localToWorld)
    {
        // A local point p is on the plane when n · (p × M) + d = 0, that is (p, 1) · (M (n, d)) = 0.
        var coefficients = Vector4.Transform(new Vector4(world.Normal, world.D), Matrix4x4.Transpose(localToWorld));
        return new Plane(coefficients);
    }
}
