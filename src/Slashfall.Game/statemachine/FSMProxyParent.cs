using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Game.StateMachines;

/// <summary>
/// Forwards an event to the state machine of its parent object. The target is class-wide: each
/// parent proxy, when created, points every parent proxy at the first machine of its own parent,
/// so the one created last decides where all of them send.
/// </summary>
public sealed class FSMProxyParent : Component
{
    /// <summary>The machine every parent proxy sends to; a destroyed machine counts as not set.</summary>
    private static StateMachine? fsmProxy;

    /// <summary>The event this proxy sends.</summary>
    public string EventName = FsmEventNames.SendEventProxy;

    /// <summary>The machine all parent proxies currently send to, or null.</summary>
    public static StateMachine? Target => fsmProxy.IsAlive() ? fsmProxy : null;

    /// <summary>Sends <see cref="EventName"/> to the shared target machine, if there is one.</summary>
    public void SendEventProxy()
    {
        if (Target is { } machine)
        {
            this.SendEventTo(machine, EventName);
        }
    }

    protected override void Awake() =>
        fsmProxy = Transform.Parent?.GameObject.GetComponent<StateMachine>();
}
