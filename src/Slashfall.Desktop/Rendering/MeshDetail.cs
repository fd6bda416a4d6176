using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Picks how much of a mesh to draw: the lightest of its versions (see <see cref="Mesh.Lighter"/>)
/// whose surface strays from the shape by less than <see cref="MaxStrayPixels"/> where it is drawn.
/// A figure across the room has many more triangles than pixels; a software rasteriser pays for each.
/// </summary>
internal static class MeshDetail
{
    /// <summary>Half a pixel (or shadow texel): a difference the picture cannot show.</summary>
    public const float MaxStrayPixels = 0.5f;

    /// <summary>
    /// The version of <paramref name="mesh"/> to draw with <paramref name="world"/>, where one world
    /// unit covers <paramref name="pixelsPerUnit"/> pixels.
    /// </summary>
    public static Mesh Pick(Mesh mesh, in Matrix4x4 world, float pixelsPerUnit)
    {
        if (mesh.Lighter is null || pixelsPerUnit <= 0f)
        {
            return mesh;
        }

        var allowed = MaxStrayPixels / (pixelsPerUnit * LargestScale(world));
        var picked = mesh;
        while (picked.Lighter is { } lighter && lighter.Deviation <= allowed)
        {
            picked = lighter;
        }

        return picked;
    }

    /// <summary>
    /// Pixels a world unit covers at the nearest point of <paramref name="bounds"/>, for a camera
    /// at <paramref name="eye"/> with <paramref name="projection"/> on a screen <paramref name="height"/> pixels tall.
    /// </summary>
    public static float PixelsPerUnit(in Matrix4x4 projection, Vector3 eye, in Bounds bounds, float height)
    {
        var scale = MathF.Abs(projection.M22) * height * 0.5f;
        if (projection.M34 == 0f)
        {
            // Orthographic: the same everywhere.
            return scale;
        }

        var nearest = Vector3.Distance(eye, Vector3.Clamp(eye, bounds.Min, bounds.Max));
        return scale / MathF.Max(nearest, 0.05f);
    }

    private static float LargestScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Max(1e-6f, MathF.Sqrt(MathF.Max(x, MathF.Max(y, z))));
    }
}
