using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Game.StateMachines;

/// <summary>Forwards an event to every state machine on the object of <see cref="targetFSM"/>.</summary>
public sealed class FSMProxyTarget : Component
{
    /// <summary>Names the object whose machines receive the event.</summary>
    public StateMachine? targetFSM;

    /// <summary>The event this proxy sends.</summary>
    public string EventName = FsmEventNames.SendEventProxy;

    /// <summary>Sends <see cref="EventName"/> to each machine of the target's object, in the order the object lists them.</summary>
    public void SendEventProxy()
    {
        if (!targetFSM.IsAlive())
        {
            Log.Error($"FSMProxyTarget on {Name}: the proxy state machine is missing, no event sent", this);
            return;
        }

        this.SendEventToObject(targetFSM.GameObject, EventName);
    }
}
