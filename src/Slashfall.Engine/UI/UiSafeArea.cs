namespace Slashfall.Engine.UI;

/// <summary>
/// A container that keeps its children clear of the screen's edges: it covers its parent less a
/// margin on every side, the larger of <see cref="margin"/> canvas units and
/// <see cref="marginFraction"/> of the shorter screen side. Its own anchors are not used.
/// </summary>
public sealed class UiSafeArea : UiElement
{
    public float margin = 16f;

    /// <summary>Part of the shorter screen side kept free, 0 to 0.25.</summary>
    public float marginFraction = 0.02f;

    public UiSafeArea() => raycastTarget = false;

    internal UiRect Inset(UiRect parent, float scale, int screenWidth, int screenHeight)
    {
        var byFraction = Math.Clamp(marginFraction, 0f, 0.25f) * Math.Min(screenWidth, screenHeight);
        var inset = MathF.Max(margin * scale, byFraction);
        var width = MathF.Max(0f, parent.Width - (2f * inset));
        var height = MathF.Max(0f, parent.Height - (2f * inset));
        return new UiRect(parent.X + inset, parent.Y + inset, width, height);
    }
}
