namespace Slashfall.Engine.UI;

/// <summary>
/// Marks a panel as modal: while it is shown, the pointer and the keyboard reach only the elements
/// inside it, and the scene behind takes no stroke. Modals stack in the order they are shown; the
/// last one shown is on top. Escape (or the gamepad's back button) broadcasts <see cref="cancelEvent"/>
/// of the top modal.
/// </summary>
public sealed class UiModal : Component
{
    /// <summary>State-machine event broadcast when the player backs out of this modal; empty for none.</summary>
    public string cancelEvent = "";

    protected internal override void OnEnable() => UiSystem.Of(Scene).PushModal(this);

    protected internal override void OnDisable() => UiSystem.Of(Scene).RemoveModal(this);
}
