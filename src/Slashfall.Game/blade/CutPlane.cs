using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Game.Blade;

/// <summary>The cut planes of a stroke: through the stroke and the camera, so that on screen the cut runs along the stroke.</summary>
internal static class CutPlane
{
    /// <summary>Shorter vectors count as no direction at all.</summary>
    public const float MinimumLength = 1e-5f;

    /// <summary><paramref name="v"/> made unit length; zero when it is 1e-5 long or less.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > MinimumLength ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// The normal of the plane through <paramref name="a"/>, <paramref name="b"/> and
    /// <paramref name="c"/>: (b − a) × (c − a), unit length (zero for points in a line).
    /// </summary>
    public static Vector3 NormalThrough(Vector3 a, Vector3 b, Vector3 c) => Normalized(Vector3.Cross(b - a, c - a));

    /// <summary>
    /// The plane through <paramref name="from"/>, two units further along the unit
    /// <paramref name="direction"/>, and the main camera (the origin when there is none).
    /// </summary>
    public static Plane Through(Scene scene, Vector3 from, Vector3 direction)
    {
        var camera = scene.MainCamera?.Transform.Position ?? Vector3.Zero;
        var normal = NormalThrough(from, from + (2f * direction), camera);
        return new Plane(normal, -Vector3.Dot(normal, from));
    }
}
