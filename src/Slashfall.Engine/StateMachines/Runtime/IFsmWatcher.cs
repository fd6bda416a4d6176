using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>Hears every event delivered to a live machine, before the machine handles it (development tools).</summary>
public interface IFsmWatcher
{
    /// <summary>
    /// <paramref name="machine"/> receives <paramref name="fsmEvent"/> from <paramref name="sender"/>
    /// (a component, an object, an action's owner, or null). Main thread.
    /// </summary>
    void Received(StateMachine machine, FsmEvent fsmEvent, object? sender);
}
