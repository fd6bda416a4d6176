using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.UI;

/// <summary>A filled rectangle in <see cref="UiElement.color"/>, with optionally rounded corners.</summary>
public sealed class UiPanel : UiElement
{
    /// <summary>The shade the HUD's modal cards lay over the screen: dark enough that nothing behind reads through.</summary>
    public static readonly Color ModalShade = new(0.02f, 0.03f, 0.06f, 0.72f);

    /// <summary>Corner radius in canvas units (0: square corners).</summary>
    public float cornerRadius;

    /// <summary>
    /// A colour laid over the whole screen just behind the panel, so a card shown as a modal dims
    /// everything it covers instead of letting the screen behind read through; clear for none.
    /// A shaded panel that catches the pointer catches it over the whole screen, as the shade covers it.
    /// </summary>
    public Color shade = Color.Clear;
}
