using Microsoft.Data.Sqlite;

namespace Slashfall.Services.Delivery;

/// <summary>The outbox file: one SQLite table that every analytics record passes through before it is delivered.</summary>
public static class OutboxDatabase
{
    public const string FileName = "outbox.db";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS outbox (
            seq        INTEGER PRIMARY KEY AUTOINCREMENT,
            id         TEXT NOT NULL UNIQUE,
            service    TEXT NOT NULL,
            event      TEXT NOT NULL,
            parameters TEXT NOT NULL,
            time       TEXT NOT NULL,
            session    TEXT NOT NULL
        );
        """;

    public static string PathIn(string dataDirectory) => Path.Combine(Path.GetFullPath(dataDirectory), FileName);

    /// <summary>Opens (creating if needed) the outbox at <paramref name="path"/>, in WAL mode so the writer, the uploader and readers do not block each other.</summary>
    public static SqliteConnection Open(string path, bool readOnly = false)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            if (!readOnly)
            {
                // Before anything is written: a file that is no outbox is moved aside exactly as it was found.
                CheckSchema(connection);
            }

            using var command = connection.CreateCommand();
            // A committed transaction in WAL mode survives the process being killed; NORMAL skips only the fsync per commit.
            command.CommandText = readOnly
                ? "PRAGMA busy_timeout = 10000;"
                : "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000;" + Schema;
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>An outbox that lives in memory only, for a run whose data folder cannot be written.</summary>
    public static SqliteConnection OpenInMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Throws <see cref="NotAnOutboxException"/> when there is an outbox table that lacks a column this game writes.</summary>
    internal static void CheckSchema(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'outbox'";
        if ((long)command.ExecuteScalar()! == 0)
        {
            return;
        }

        command.CommandText = "SELECT seq, id, service, event, parameters, time, session FROM outbox LIMIT 0";
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_ERROR)
        {
            throw new NotAnOutboxException($"its outbox table is of another kind: {e.Message}");
        }
    }

    /// <summary>The records in the order they arrived, from <paramref name="afterSequence"/> on, at most <paramref name="limit"/>.</summary>
    public static List<OutboxRecord> ReadOldest(SqliteConnection connection, int limit, long afterSequence = 0) =>
        Read(connection, "SELECT seq, id, service, event, parameters, time, session FROM outbox WHERE seq > $after ORDER BY seq ASC LIMIT $limit", limit, afterSequence);

    /// <summary>The newest <paramref name="limit"/> records, newest first.</summary>
    public static List<OutboxRecord> ReadNewest(SqliteConnection connection, int limit) =>
        Read(connection, "SELECT seq, id, service, event, parameters, time, session FROM outbox WHERE seq > $after ORDER BY seq DESC LIMIT $limit", limit, 0);

    public static long Count(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM outbox";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>Deletes the records with sequence numbers from <paramref name="first"/> to <paramref name="last"/>.</summary>
    public static int DeleteRange(SqliteConnection connection, long first, long last)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM outbox WHERE seq BETWEEN $first AND $last";
        command.Parameters.AddWithValue("$first", first);
        command.Parameters.AddWithValue("$last", last);
        return command.ExecuteNonQuery();
    }

    private static List<OutboxRecord> Read(SqliteConnection connection, string sql, int limit, long afterSequence)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$after", afterSequence);
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var records = new List<OutboxRecord>();
        while (reader.Read())
        {
            records.Add(new OutboxRecord(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6)));
        }

        return records;
    }
}
