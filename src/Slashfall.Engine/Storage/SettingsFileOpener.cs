using Microsoft.Data.Sqlite;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Storage;

/// <summary>
/// Opens the settings file whatever state it is in. A damaged file is moved aside and a fresh one
/// started; when no file can be used at all the store runs in memory. The game never stops over it.
/// </summary>
internal static class SettingsFileOpener
{
    private const string InMemoryNote = "settings are kept in memory and lost when the game closes";

    /// <summary>The open database, or null when the store must run in memory (already logged).</summary>
    public static SettingsDatabase? Open(string path, Dictionary<string, StoredValue> values, TimeProvider clock)
    {
        var directory = System.IO.Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings: cannot create the data directory '{directory}' ({e.Message}); {InMemoryNote}.");
            return null;
        }

        var existed = File.Exists(path) || Directory.Exists(path);
        var (database, failure) = TryOpen(path, values);
        if (database is not null)
        {
            return database;
        }

        if (!existed || !IsDamage(failure!))
        {
            // Busy, locked, no permission, disk full, I/O errors: the file may be fine, so it stays where it is.
            Log.Error($"Stored settings: cannot open '{path}' ({failure!.Message}); {InMemoryNote}.");
            return null;
        }

        string movedTo;
        try
        {
            movedTo = FileQuarantine.MoveAside(path, clock.GetUtcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings at '{path}' are unreadable ({failure!.Message}) and could not be moved aside ({e.Message}); {InMemoryNote}.");
            return null;
        }

        Log.Error($"Stored settings at '{path}' were unreadable ({failure!.Message}); moved them to '{movedTo}' and started a fresh store.");

        (database, failure) = TryOpen(path, values);
        if (database is null)
        {
            Log.Error($"Stored settings: cannot create a fresh store at '{path}' ({failure!.Message}); {InMemoryNote}.");
        }

        return database;
    }

    private static (SettingsDatabase? Database, Exception? Failure) TryOpen(string path, Dictionary<string, StoredValue> values)
    {
        if (Directory.Exists(path))
        {
            return (null, new UnreadableSettingsException("the path is a directory, not a file"));
        }

        try
        {
            return (SettingsDatabase.Open(path, values), null);
        }
        catch (Exception e)
        {
            // Whatever goes wrong here, the game must still start; the caller logs the reason.
            return (null, e);
        }
    }

    /// <summary>
    /// Whether the failure says the file's content is bad, so moving it aside helps. A file that
    /// merely cannot be opened (permissions, locks, a full disk) is left alone for a later run.
    /// </summary>
    private static bool IsDamage(Exception failure) => failure switch
    {
        UnreadableSettingsException => true,
        SqliteException sqlite => sqlite.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT
            or SQLitePCL.raw.SQLITE_NOTADB
            or SQLitePCL.raw.SQLITE_FORMAT,
        _ => false,
    };
}
