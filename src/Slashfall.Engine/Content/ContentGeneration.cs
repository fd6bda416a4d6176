namespace Slashfall.Engine.Content;

/// <summary>
/// Counts the times the developer asked for the content to be read again from disk (F9 in the
/// window). Every cache of parsed content files (templates, state machines) compares the count it
/// last saw with this one and forgets what it read when they differ, so the next use reads the file.
/// </summary>
public static class ContentGeneration
{
    private static int _current;

    public static int Current => Volatile.Read(ref _current);

    /// <summary>Makes every content cache read its files again on their next use.</summary>
    public static void Advance() => Interlocked.Increment(ref _current);
}
