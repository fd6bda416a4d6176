using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.UI;

/// <summary>A filled rectangle in <see cref="UiElement.color"/>, with optionally rounded corners.</summary>
public sealed class UiPanel : UiElement
{
    /// <summary>Corner radius in canvas units (0: square corners).</summary>
    public float cornerRadius;

    /// <summary>
    /// A colour laid over the whole screen just behind the panel, so a card shown as a modal dims
    /// everything it covers instead of letting the screen behind read through; clear for none.
    /// </summary>
    public Color shade = Color.Clear;
}
