using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.UI;

/// <summary>
/// An on/off switch: a click (or Enter on it) flips <see cref="isOn"/> and broadcasts
/// <see cref="EventName"/> to the state machines, which read <see cref="isOn"/>. Drawn as a track in
/// <see cref="onColor"/> or <see cref="offColor"/> with a knob at the matching end; a label is a
/// <see cref="UiText"/> child.
/// </summary>
public sealed class UiToggle : UiElement, IUiSelectable
{
    public bool isOn;

    public bool interactable = true;

    /// <summary>State-machine event broadcast after each flip; empty for none.</summary>
    public string EventName = "";

    public Color onColor = new(0.3f, 0.8f, 0.45f);

    public Color offColor = new(0.45f, 0.47f, 0.52f);

    public Color knobColor = Color.White;

    /// <summary>Raised after each flip (listeners from code).</summary>
    public event Action<UiToggle>? Changed;

    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public void Submit()
    {
        if (!IsInteractable)
        {
            return;
        }

        isOn = !isOn;
        Changed?.Invoke(this);
        UiSystem.Of(Scene).Announce(EventName, this);
    }

    public bool Adjust(int direction) => false;
}
