using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Definition;

/// <summary>On <see cref="Event"/>, go to the state named <see cref="TargetState"/>.</summary>
public sealed class FsmTransition(string eventName, string targetState)
{
    public FsmEvent Event { get; } = FsmEvent.Get(eventName);

    public string TargetState { get; } = targetState;

    /// <summary>Index of the target state once the definition is prepared.</summary>
    internal int TargetIndex { get; set; } = -1;
}
