using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// The six planes of what a view-projection sees, to skip meshes that would not reach the screen
/// (or the shadow map): a software rasteriser pays for every triangle it is handed, seen or not.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    /// <summary>
    /// The volume of <paramref name="viewProjection"/> (row vectors, as System.Numerics multiplies
    /// them: clip = world × view × projection, depth 0..1).
    /// </summary>
    public ViewVolume(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c3;
        _far = c4 - c3;
    }

    /// <summary>False when the box lies wholly outside one of the planes (it cannot be seen); true otherwise.</summary>
    public bool MaySee(in Bounds box)
    {
        var center = box.Center;
        var extents = box.Extents;
        return Inside(_left, center, extents) && Inside(_right, center, extents)
            && Inside(_bottom, center, extents) && Inside(_top, center, extents)
            && Inside(_near, center, extents) && Inside(_far, center, extents);
    }

    private static bool Inside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        // The box corner farthest along the plane's inside direction.
        var reach = (MathF.Abs(normal.X) * extents.X) + (MathF.Abs(normal.Y) * extents.Y) + (MathF.Abs(normal.Z) * extents.Z);
        return Vector3.Dot(normal, center) + plane.W + reach >= 0f;
    }
}
