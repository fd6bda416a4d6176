using System.Numerics;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// The scene's shared event data: typed slots that a sender fills before it sends, and that the
/// receiving states read when the event reaches them. No slot is cleared between senders: a slot
/// the sender does not write keeps whatever the last writer left. A sender that wants a clean record
/// installs a fresh one through <see cref="FsmSystem.EventData"/>.
/// </summary>
public sealed class FsmEventData
{
    public GameObject? Object { get; set; }

    public Vector3 Position { get; set; }

    public int Int { get; set; }

    public float Float { get; set; }

    public string Text { get; set; } = "";

    public bool Bool { get; set; }

    /// <summary>Copies every slot of <paramref name="other"/> into this record.</summary>
    public void CopyFrom(FsmEventData other)
    {
        Object = other.Object;
        Position = other.Position;
        Int = other.Int;
        Float = other.Float;
        Text = other.Text;
        Bool = other.Bool;
    }
}
