/*
 * Keeps one record per touching pair of colliders, with a Collision view for each side, and the
 * event that names what happened to it. Init and Release bracket a pair's life by raising and
 * lowering both colliders' PairCount.
 */
namespace Slashfall.Engine.Physics.Contacts;

/// <summary>Two colliders in touch (or overlapping, for triggers), with what each side is told.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public int Stamp;
    public bool Trigger;
    public readonly Collision SideA = new();
    public readonly Collision SideB = new();

    public void Init(Collider a, Collider b, long key, bool trigger)
    {
        A = a;
        B = b;
        Key = key;
        Trigger = trigger;
        SideA.Reset(a, b);
        SideB.Reset(b, a);
        a.PairCount++;
        b.PairCount++;
    }

    public void Release()
    {
        A.PairCount--;
        B.PairCount--;
    }

    /// <summary>
    /// The smaller id fills the high 32 bits, so ids 3 and 7 give (3 &lt;&lt; 32) | 7 in either
    /// order.
    /// </summary>
    public static long KeyOf(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}

internal enum ContactEventKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}

internal readonly record struct ContactEvent(ContactEventKind Kind, ContactPair Pair);
