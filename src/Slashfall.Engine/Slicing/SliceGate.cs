namespace Slashfall.Engine.Slicing;

/// <summary>
/// The rule that keeps a body from being cut twice by one stroke. A request is refused while an
/// earlier cut of the body is still being applied; when its id is non-zero and equal to the id of
/// the body's last accepted cut; and when its id is 0 and the body's minimum delay since its last
/// accepted cut has not run out. An accepted request records its id and time.
/// </summary>
public sealed class SliceGate
{
    /// <summary>Id of the last accepted cut (0 before any).</summary>
    public int LastSliceId { get; private set; }

    /// <summary>Time of the last accepted cut, or negative infinity before any.</summary>
    public double LastSliceTime { get; private set; } = double.NegativeInfinity;

    /// <summary>An accepted cut has not been applied yet.</summary>
    public bool InFlight { get; private set; }

    /// <summary>Accepts or refuses a request with <paramref name="sliceId"/> at time <paramref name="now"/>.</summary>
    public bool TryAccept(int sliceId, double now, float minimumDelay)
    {
        if (InFlight)
        {
            return false;
        }

        if (sliceId != 0 && sliceId == LastSliceId)
        {
            return false;
        }

        if (sliceId == 0 && now - LastSliceTime < minimumDelay)
        {
            return false;
        }

        LastSliceId = sliceId;
        LastSliceTime = now;
        InFlight = true;
        return true;
    }

    /// <summary>The accepted cut has been applied (or dropped): new requests may be accepted.</summary>
    public void Finish() => InFlight = false;

    /// <summary>
    /// Takes over another body's record: the halves of a cut remember the cut that made them, so
    /// the stroke that is still passing through them does not cut them again.
    /// </summary>
    public void InheritFrom(SliceGate other)
    {
        LastSliceId = other.LastSliceId;
        LastSliceTime = other.LastSliceTime;
        InFlight = false;
    }
}
