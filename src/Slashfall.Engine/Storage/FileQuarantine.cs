using System.Globalization;

namespace Slashfall.Engine.Storage;

/// <summary>
/// Moves an unreadable store (the settings, the analytics outbox) out of the way, with its -wal and
/// -shm companions, so a fresh one can start without overwriting it and nothing in it is lost.
/// </summary>
public static class FileQuarantine
{
    private static readonly string[] Companions = ["-shm", "-wal"];

    /// <summary>
    /// Renames <paramref name="path"/> to <c>path.corrupt-yyyyMMddTHHmmssZ</c> (a counter is added if
    /// that name is taken) and returns the new path. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when a rename fails.
    /// </summary>
    public static string MoveAside(string path, DateTimeOffset utcNow)
    {
        var stamp = utcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; AnyExists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        // Companions go first: a log left behind next to a fresh file would be replayed into it.
        foreach (var suffix in Companions)
        {
            Move(path + suffix, target + suffix);
        }

        Move(path, target);
        return target;
    }

    private static bool AnyExists(string path) =>
        Exists(path) || Companions.Any(suffix => Exists(path + suffix));

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else if (File.Exists(from))
        {
            File.Move(from, to);
        }
    }
}
