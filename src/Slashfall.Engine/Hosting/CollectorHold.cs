using System.Runtime;

namespace Slashfall.Engine.Hosting;

/// <summary>
/// Holds the garbage collector off for a stretch of play. A collection stops every thread for as
/// long as it takes to copy what survived, and what survives a crowd cut is the halves themselves:
/// 10-20 ms, two or three times in a stroke through a hundred enemies. Held off, the collector costs
/// memory instead: the garbage of the stretch stays until the hold ends, up to the budget given. A
/// stretch that allocates past its budget brings the collector back, as it was without a hold. The
/// collector belongs to the process, so there is one hold at a time, whoever asks; call it from the
/// main thread.
/// </summary>
public static class CollectorHold
{
    /// <summary>True while a hold is on: no collection runs until it ends or its budget is spent.</summary>
    public static bool Holding => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>
    /// Collects now (the pause falls here, so call it where a frame may be long, as a level is built)
    /// and holds the collector off until <paramref name="budgetBytes"/> more are allocated or
    /// <see cref="End"/>. A hold already on is ended first. False when the runtime cannot set that
    /// much aside; the collector then runs as usual.
    /// </summary>
    public static bool Begin(long budgetBytes)
    {
        End();
        try
        {
            return GC.TryStartNoGCRegion(budgetBytes);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // Another thread began one between End and here.
            return false;
        }
    }

    /// <summary>Ends the hold. True when it held to the end; false when none was on or the collector came back (its budget spent, or a collection forced).</summary>
    public static bool End()
    {
        if (!Holding)
        {
            return false;
        }

        try
        {
            GC.EndNoGCRegion();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
