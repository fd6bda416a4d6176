namespace Slashfall.Engine.UI;

/// <summary>A picture (a path under the content folder) stretched over the element, tinted by <see cref="UiElement.color"/>.</summary>
public sealed class UiImage : UiElement
{
    /// <summary>Image file relative to the content folder; null draws a plain tinted rectangle.</summary>
    public string? texture;

    /// <summary>Fit the picture inside the rectangle keeping its proportions instead of stretching it.</summary>
    public bool preserveAspect;
}
