using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Where <see cref="SendEventAction"/> sends its event.</summary>
public enum FsmEventTarget
{
    /// <summary>The action's own machine.</summary>
    Self,

    /// <summary>Every machine of an object (or the one named by machineName), in the order the object lists them.</summary>
    GameObject,

    /// <summary>Every active machine of the scene.</summary>
    Broadcast,
}

/// <summary>
/// Sends an event to its own machine, to the machines of an object, or to every machine, now or
/// after a delay in game seconds. Named "SendEvent" in machine files.
/// </summary>
[FsmActionName("SendEvent")]
public sealed class SendEventAction : FsmAction
{
    public FsmEventTarget target;

    /// <summary>For <see cref="FsmEventTarget.GameObject"/>: the object whose machines receive it.</summary>
    public FsmOwnerDefault gameObject = new();

    /// <summary>For <see cref="FsmEventTarget.GameObject"/>: only the machine of this name (none: all of them).</summary>
    public FsmString machineName = new();

    public FsmEvent? sendEvent;

    /// <summary>Game seconds to wait before sending; 0 sends on entry.</summary>
    public FsmFloat delay = new();

    /// <summary>For a broadcast: leave out the sending machine.</summary>
    public bool excludeSelf;

    private double _sendAt;

    public override void Reset()
    {
        target = FsmEventTarget.Self;
        gameObject = FsmOwnerDefault.Owner();
        machineName = new FsmString { source = FsmValueSource.None };
        sendEvent = null;
        delay = 0f;
        excludeSelf = false;
    }

    public override void OnEnter()
    {
        if (delay.Value <= 0f)
        {
            Send();
            return;
        }

        _sendAt = Time.Time + delay.Value;
    }

    public override void OnUpdate()
    {
        if (Time.Time >= _sendAt - 1e-6)
        {
            Send();
        }
    }

    private void Send()
    {
        Finish();
        if (sendEvent is null)
        {
            return;
        }

        switch (target)
        {
            case FsmEventTarget.Self:
                SendEvent(sendEvent);
                break;
            case FsmEventTarget.GameObject:
                SendToObject();
                break;
            case FsmEventTarget.Broadcast:
                if (excludeSelf)
                {
                    BroadcastExceptSelf();
                }
                else
                {
                    System.Broadcast(sendEvent, Owner);
                }

                break;
        }
    }

    private void SendToObject()
    {
        var receiver = gameObject.Resolve(this);
        if (!receiver.IsAlive())
        {
            return;
        }

        if (machineName.IsNone || machineName.Value.Length == 0)
        {
            System.SendToObject(receiver, sendEvent!, Owner);
        }
        else if (FsmSystem.FindOn(receiver, machineName.Value) is { } machine)
        {
            System.Send(machine, sendEvent!, Owner);
        }
    }

    private void BroadcastExceptSelf()
    {
        // Rare enough to pay for the list: the plain broadcast stays allocation-free.
        foreach (var machine in System.Machines())
        {
            if (!ReferenceEquals(machine, Machine) && machine.IsLive)
            {
                System.Send(machine, sendEvent!, Owner);
            }
        }
    }
}
