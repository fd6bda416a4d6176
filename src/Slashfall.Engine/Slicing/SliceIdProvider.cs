namespace Slashfall.Engine.Slicing;

/// <summary>
/// The process-wide source of slice ids. Every blade stroke and every explicit cut takes a new one,
/// so that a body refusing a repeated id is never cut twice by one stroke: 1, 2, 3 and so on; 0 is
/// never handed out (it means "no stroke yet"). Safe from any thread.
/// </summary>
public static class SliceIdProvider
{
    private static int s_last;

    /// <summary>The id handed out last, or 0 before the first.</summary>
    public static int Last => Volatile.Read(ref s_last);

    /// <summary>Hands out the next id.</summary>
    public static int Next()
    {
        while (true)
        {
            var id = Interlocked.Increment(ref s_last);
            // After two billion strokes the counter wraps; 0 must still never be handed out.
            if (id != 0)
            {
                return id;
            }
        }
    }
}
