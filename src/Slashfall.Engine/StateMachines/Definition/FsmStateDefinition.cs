using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.StateMachines.Definition;

/// <summary>One state of a machine definition: its actions in order and the transitions out of it.</summary>
public sealed class FsmStateDefinition(string name)
{
    public string Name { get; } = name;

    /// <summary>Action prototypes: every machine built from the definition gets its own copies.</summary>
    public List<FsmAction> Actions { get; } = [];

    public List<FsmTransition> Transitions { get; } = [];

    /// <summary>
    /// Set by preparation: event number and target state index in pairs, this state's own
    /// transitions first, then the definition's global ones, so one scan finds the transition an
    /// event takes and touches one array.
    /// </summary>
    internal int[] TransitionTable { get; set; } = [];

    /// <summary>Adds actions in order; returns this state for chaining.</summary>
    public FsmStateDefinition Add(params FsmAction[] actions)
    {
        Actions.AddRange(actions);
        return this;
    }

    /// <summary>Adds a transition: on <paramref name="eventName"/>, go to <paramref name="targetState"/>.</summary>
    public FsmStateDefinition On(string eventName, string targetState)
    {
        Transitions.Add(new FsmTransition(eventName, targetState));
        return this;
    }

    public override string ToString() => Name;
}
