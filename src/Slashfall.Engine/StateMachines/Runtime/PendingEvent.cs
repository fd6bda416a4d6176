using System.Numerics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// An event waiting for its machine to finish the step it is in, with the event data as it was when
/// the event was sent (later senders may have written the shared record by the time it is delivered).
/// </summary>
internal readonly struct PendingEvent
{
    public PendingEvent(FsmEvent fsmEvent, int entrySerial, FsmEventData? data)
    {
        Event = fsmEvent;
        EntrySerial = entrySerial;
        HasData = data is not null;
        if (data is not null)
        {
            Object = data.Object;
            Position = data.Position;
            Int = data.Int;
            Float = data.Float;
            Text = data.Text;
            Bool = data.Bool;
        }
        else
        {
            Text = "";
        }
    }

    public FsmEvent Event { get; }

    /// <summary>For "FINISHED": the stay of the state that raised it; -1 for every other event.</summary>
    public int EntrySerial { get; }

    public bool HasData { get; }

    public GameObject? Object { get; }

    public Vector3 Position { get; }

    public int Int { get; }

    public float Float { get; }

    public string Text { get; }

    public bool Bool { get; }

    public void CopyTo(FsmEventData data)
    {
        data.Object = Object;
        data.Position = Position;
        data.Int = Int;
        data.Float = Float;
        data.Text = Text;
        data.Bool = Bool;
    }
}
