using System.Numerics;

namespace Slashfall.Engine.UI;

/// <summary>
/// A star filling the middle of its rectangle, in <see cref="UiElement.color"/>: a rating star. Its
/// rim runs from the top point round the star, an outer point then an inner one, and it sits
/// centred by its height (a star's lower points reach less far down than its top point reaches up).
/// </summary>
public sealed class UiStar : UiElement
{
    /// <summary>How many points the star has.</summary>
    public int points = 5;

    /// <summary>The inner corners' distance from the centre as a share of the points' distance.</summary>
    public float innerRatio = 0.45f;

    public UiStar() => raycastTarget = false;

    /// <summary>How many corners the rim has: an outer and an inner one per point.</summary>
    public int RimCount => 2 * Math.Max(points, 3);

    /// <summary>The centre the star is drawn round, in screen pixels.</summary>
    public Vector2 Centre => CentreIn(ScreenRect, Math.Max(points, 3));

    /// <summary>
    /// Corner <paramref name="index"/> of the rim in screen pixels: even corners are points, odd ones
    /// the inner corners between them, going anticlockwise on screen from the top point.
    /// </summary>
    public Vector2 RimPoint(int index)
    {
        var count = Math.Max(points, 3);
        var rect = ScreenRect;
        var radius = 0.5f * MathF.Min(rect.Width, rect.Height);
        var reach = (index & 1) == 0 ? radius : radius * Math.Clamp(innerRatio, 0.05f, 1f);
        var angle = (-0.5f * MathF.PI) - (index * MathF.PI / count);
        return CentreIn(rect, count) + (reach * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }

    private static Vector2 CentreIn(UiRect rect, int count)
    {
        var radius = 0.5f * MathF.Min(rect.Width, rect.Height);
        // An odd star's lowest points lie either side of the bottom; an even one has a point straight down.
        var lowest = count % 2 == 0 ? 1f : MathF.Cos(MathF.PI / count);
        return rect.Center + new Vector2(0f, 0.5f * radius * (1f - lowest));
    }
}
