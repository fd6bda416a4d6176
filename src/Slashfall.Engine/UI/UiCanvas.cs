namespace Slashfall.Engine.UI;

/// <summary>
/// Root of a HUD. Elements below it are laid out in canvas units over the whole screen; with
/// <see cref="scaleWithScreen"/> one unit is one pixel of a <see cref="referenceWidth"/> ×
/// <see cref="referenceHeight"/> screen, scaled to the real screen (blending the width and height
/// ratios by <see cref="matchWidthOrHeight"/>, 0 width, 1 height). With <see cref="fitReferenceHeight"/>
/// the scale never goes above the height ratio, so a layout made for the reference height always
/// fits the screen's height: in a landscape window the HUD is laid out as on a portrait screen of
/// the same height, wider. Canvases with a higher
/// <see cref="sortOrder"/> draw on top and take the pointer first.
/// </summary>
public sealed class UiCanvas : Component
{
    public bool scaleWithScreen = true;

    public float referenceWidth = 540f;

    public float referenceHeight = 960f;

    public float matchWidthOrHeight = 0.5f;

    /// <summary>Keeps the whole reference height on the screen (panels made for a tall screen fit a wide one).</summary>
    public bool fitReferenceHeight = true;

    public int sortOrder;

    /// <summary>Screen pixels per canvas unit on a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (!scaleWithScreen || referenceWidth <= 0f || referenceHeight <= 0f || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        // Blend in log space so that halving one side and doubling the other cancels out.
        var w = MathF.Log(screenWidth / referenceWidth);
        var h = MathF.Log(screenHeight / referenceHeight);
        var blended = w + ((h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        return MathF.Exp(fitReferenceHeight ? MathF.Min(blended, h) : blended);
    }
}
