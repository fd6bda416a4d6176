using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.UI;

/// <summary>What a button looks like at the moment.</summary>
public enum UiButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A clickable rectangle. A click is a press and a release of the pointer (or a touch) both over the
/// button. When clicked it raises <see cref="Clicked"/> (listeners from code), invokes
/// <see cref="onClick"/> (operations bound in the scene, called by name) and broadcasts
/// <see cref="EventName"/> to the scene's state machines. Its label is a <see cref="UiText"/> child;
/// clicks on children count as clicks on the button.
/// </summary>
public sealed class UiButton : UiElement, IUiSelectable
{
    /// <summary>State-machine event broadcast when clicked; empty for none.</summary>
    public string EventName = "";

    /// <summary>Scene-bound click handlers: a component and the name of one of its public parameterless operations.</summary>
    public SceneEvent onClick = new();

    public bool interactable = true;

    public Color normalColor = new(0.95f, 0.95f, 0.95f);

    public Color highlightedColor = new(1f, 1f, 1f);

    public Color pressedColor = new(0.75f, 0.75f, 0.75f);

    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Corner radius in canvas units.</summary>
    public float cornerRadius = 12f;

    /// <summary>Raised on each click, before the operations and the event (code-side listeners).</summary>
    public event Action<UiButton>? Clicked;

    /// <summary>Set by the scene's UI system from the pointer each frame.</summary>
    public UiButtonState State { get; internal set; }

    /// <summary>The colour to draw now: <see cref="UiElement.color"/> times the state's colour.</summary>
    public Color CurrentColor
    {
        get
        {
            var s = !interactable ? disabledColor : State switch
            {
                UiButtonState.Highlighted => highlightedColor,
                UiButtonState.Pressed => pressedColor,
                _ => normalColor,
            };
            return new Color(color.R * s.R, color.G * s.G, color.B * s.B, color.A * s.A);
        }
    }

    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public void Submit() => UiSystem.Of(Scene).Click(this);

    public bool Adjust(int direction) => false;

    internal void RaiseClicked() => Clicked?.Invoke(this);
}
