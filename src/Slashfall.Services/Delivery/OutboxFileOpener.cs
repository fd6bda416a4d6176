using Microsoft.Data.Sqlite;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Storage;

namespace Slashfall.Services.Delivery;

/// <summary>
/// Opens the outbox file for the writer whatever state it is in. A file that is no outbox (garbage,
/// another program's database, a damaged one) is moved aside with one log line naming both paths and
/// a fresh outbox starts; a file that merely cannot be opened (no permission, a full disk) is left
/// where it is for a later try.
/// </summary>
internal static class OutboxFileOpener
{
    /// <summary>The open connection, or null with <paramref name="failure"/> saying why the file cannot be used now.</summary>
    public static SqliteConnection? Open(string path, TimeProvider clock, out Exception? failure)
    {
        var connection = TryOpen(path, out failure);
        if (connection is not null || !IsDamage(failure!))
        {
            return connection;
        }

        string movedTo;
        try
        {
            movedTo = FileQuarantine.MoveAside(path, clock.GetUtcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = new IOException($"it is unreadable ({failure!.Message}) and could not be moved aside ({e.Message})", e);
            return null;
        }

        Log.Error($"analytics outbox at '{path}' was unreadable ({failure!.Message}); moved it to '{movedTo}' and started a fresh outbox");
        return TryOpen(path, out failure);
    }

    /// <summary>Whether the failure says the file's content is bad, so moving it aside helps.</summary>
    public static bool IsDamage(Exception failure) => failure switch
    {
        NotAnOutboxException => true,
        SqliteException sqlite => sqlite.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT
            or SQLitePCL.raw.SQLITE_NOTADB
            or SQLitePCL.raw.SQLITE_FORMAT,
        _ => false,
    };

    private static SqliteConnection? TryOpen(string path, out Exception? failure)
    {
        try
        {
            failure = null;
            return OutboxDatabase.Open(path);
        }
        catch (Exception e) when (e is SqliteException or NotAnOutboxException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            failure = e;
            return null;
        }
    }
}

/// <summary>The file is an SQLite database, but its outbox table is not the one this game writes.</summary>
internal sealed class NotAnOutboxException(string reason) : Exception(reason);
