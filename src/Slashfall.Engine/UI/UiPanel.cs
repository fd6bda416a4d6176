namespace Slashfall.Engine.UI;

/// <summary>A filled rectangle in <see cref="UiElement.color"/>, with optionally rounded corners.</summary>
public sealed class UiPanel : UiElement
{
    /// <summary>Corner radius in canvas units (0: square corners).</summary>
    public float cornerRadius;
}
