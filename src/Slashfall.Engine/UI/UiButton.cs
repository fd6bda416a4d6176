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
/// button. When clicked it raises <see cref="Clicked"/>, calls each of <see cref="onClick"/>'s
/// operations by name and sends <see cref="EventName"/> to the state machines, the last two through
/// the scene's <see cref="IUiCommandHandler"/> (see <see cref="UiSystem.CommandHandler"/>). Its label
/// is a <see cref="UiText"/> child; clicks on children count as clicks on the button.
/// </summary>
public sealed class UiButton : UiElement
{
    /// <summary>State-machine event sent when clicked; empty for none.</summary>
    public string EventName = "";

    /// <summary>Operations called by name when clicked, in order (bound in the scene).</summary>
    public List<ButtonOperation> onClick = [];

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

    internal void RaiseClicked() => Clicked?.Invoke(this);
}

/// <summary>One operation a button calls by name: on <see cref="target"/> (the button's own object when empty).</summary>
[SceneData]
public sealed class ButtonOperation
{
    public GameObject? target;

    public string operation = "";
}
