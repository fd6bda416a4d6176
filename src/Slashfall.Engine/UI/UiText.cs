namespace Slashfall.Engine.UI;

/// <summary>Where text sits inside its element's rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A line (or lines, split at line feeds) of text in <see cref="UiElement.color"/>.</summary>
public sealed class UiText : UiElement
{
    public string text = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 32f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public UiText() => raycastTarget = false;
}
