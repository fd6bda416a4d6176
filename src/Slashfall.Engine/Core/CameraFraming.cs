using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine;

/// <summary>
/// How a camera framed for one screen shape fits a narrower one: it keeps what it shows across and
/// opens up vertically, so a portrait phone taller than the one a level was framed for still sees
/// the whole row of enemies. Screens as wide as the framing or wider are left as framed.
/// </summary>
public static class CameraFraming
{
    /// <summary>The largest vertical field of view a fit opens up to, in degrees.</summary>
    public const float MaxFieldOfView = 150f;

    /// <summary>
    /// The vertical field of view (degrees) that shows as much across at <paramref name="aspect"/> as
    /// <paramref name="fieldOfView"/> shows at <paramref name="framedAspect"/>; never narrower than
    /// <paramref name="fieldOfView"/>. No framing (0 or less) or no usable aspect keeps it.
    /// </summary>
    public static float FitFieldOfView(float fieldOfView, float framedAspect, float aspect)
    {
        if (!(framedAspect > 0f) || !(aspect > 0f) || aspect >= framedAspect || !float.IsFinite(framedAspect))
        {
            return fieldOfView;
        }

        // Across, a view shows tan(vertical / 2) * aspect: keep that product.
        var halfTangent = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) * framedAspect / aspect;
        var fitted = 2f * MathF.Atan(halfTangent) * MathUtil.Rad2Deg;
        return Math.Clamp(fitted, fieldOfView, Math.Max(fieldOfView, MaxFieldOfView));
    }

    /// <summary>
    /// The orthographic half height that shows as much across at <paramref name="aspect"/> as
    /// <paramref name="size"/> shows at <paramref name="framedAspect"/>; never smaller than <paramref name="size"/>.
    /// </summary>
    public static float FitOrthographicSize(float size, float framedAspect, float aspect)
    {
        if (!(framedAspect > 0f) || !(aspect > 0f) || aspect >= framedAspect || !float.IsFinite(framedAspect))
        {
            return size;
        }

        return size * framedAspect / aspect;
    }
}
