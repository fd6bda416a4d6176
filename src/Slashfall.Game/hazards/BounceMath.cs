using System.Globalization;
using System.Numerics;

namespace Slashfall.Game.Hazards;

/// <summary>The arithmetic the bouncing hazards share: safe normalising, mirror reflection, the logged direction.</summary>
internal static class BounceMath
{
    /// <summary>Below this length a vector counts as having no direction.</summary>
    public const float MinimumLength = 1e-5f;

    /// <summary><paramref name="v"/> divided by its length, or zero when it is 1e-5 long or shorter.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > MinimumLength ? v / length : Vector3.Zero;
    }

    /// <summary><paramref name="d"/> mirrored in the plane of normal <paramref name="n"/>.</summary>
    public static Vector3 Reflect(Vector3 d, Vector3 n) => d - (2f * Vector3.Dot(d, n) * n);

    /// <summary>"Out Direction: (x.xx, y.yy, z.zz)", the line a bounce logs.</summary>
    public static string OutDirection(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"Out Direction: ({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
