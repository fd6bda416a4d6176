using System.Numerics;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// A body that cuts itself in two on request, at most once per slice id: a request is refused
/// (and never answered) while an earlier cut is being applied, when its id is non-zero and equals
/// the last accepted one, and when its id is 0 within the body's minimum delay.
/// </summary>
public interface INoRepeatSliceable
{
    /// <summary>
    /// Asks for a cut by <paramref name="plane"/> (world space). When accepted the cut runs off the
    /// main thread and <paramref name="callback"/> runs later on the main thread, unless the body is
    /// destroyed first. Returns whether the request was accepted.
    /// </summary>
    bool Slice(Plane plane, int sliceId, Action<SliceResult>? callback);
}
