namespace Slashfall.Engine.UI;

/// <summary>
/// Carries button clicks to the state machines: the state-machine runtime installs one per scene in
/// <see cref="UiSystem.CommandHandler"/>. Called on the main thread, during the frame's UI step.
/// </summary>
public interface IUiCommandHandler
{
    /// <summary>Sends a state-machine event for a click on <paramref name="source"/>.</summary>
    void SendEvent(UiButton source, string eventName);

    /// <summary>Calls the public operation <paramref name="operation"/> of a component on <paramref name="target"/>; false if there is none.</summary>
    bool CallOperation(UiButton source, GameObject target, string operation);
}
