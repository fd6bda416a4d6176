using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines;

/// <summary>
/// How a component talks to the state machines of its scene: broadcasts and sends (with the
/// component as the sender, so traces name it), the shared event data and the global variables.
/// </summary>
public static class FsmBridge
{
    /// <summary>The scene's state machines.</summary>
    public static FsmSystem Machines(this Component component) => FsmSystem.Of(component.Scene);

    /// <summary>The shared event data, which a sender fills before it broadcasts.</summary>
    public static FsmEventData EventData(this Component component) => component.Machines().EventData;

    /// <summary>Installs a fresh event-data record as the shared one and returns it.</summary>
    public static FsmEventData FreshEventData(this Component component)
    {
        var fresh = new FsmEventData();
        component.Machines().EventData = fresh;
        return fresh;
    }

    /// <summary>Broadcasts an event to every active machine of the scene.</summary>
    public static void BroadcastEvent(this Component component, string eventName) => component.Machines().Broadcast(eventName, component);

    /// <summary>Sends an event to every machine of <paramref name="target"/>, in the order the object lists them.</summary>
    public static void SendEventToObject(this Component component, GameObject target, string eventName) =>
        component.Machines().SendToObject(target, eventName, component);

    /// <summary>Sends an event to one machine.</summary>
    public static void SendEventTo(this Component component, StateMachine machine, string eventName) =>
        machine.System.Send(machine, eventName, component);

    /// <summary>The global vector variable of this name, or a detached one holding zero when no machine declared it.</summary>
    public static FsmVector3 GlobalVector3(this Component component, string name) => component.Machines().Globals.GetVector3(name);
}
