using Microsoft.Data.Sqlite;

namespace Slashfall.Engine.Storage;

/// <summary>
/// The settings file: an SQLite database in WAL mode with one row per key. Every write is its own
/// committed transaction, finished before the call returns.
/// </summary>
/// <remarks>
/// Durability: with WAL and synchronous=NORMAL a commit is a write() of the new pages to the -wal
/// file, without an fsync. Once write() returns the pages are in the operating system's cache, so
/// a killed or crashed game process loses nothing: the next open replays the log. Only a power
/// loss or an OS crash can drop the last few commits (the file stays consistent, it just rolls
/// back to an earlier commit). That is the right trade for preferences and counters: a full fsync
/// per set would cost milliseconds on the main thread for protection against a rarer event.
/// </remarks>
internal sealed class SettingsDatabase : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;

    private SettingsDatabase(SqliteConnection connection)
    {
        _connection = connection;

        _upsert = connection.CreateCommand();
        _upsert.CommandText = SettingsSchema.Upsert;
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = SettingsSchema.Delete;
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    public string FilePath => _connection.DataSource;

    /// <summary>
    /// Opens (or creates) the file at <paramref name="path"/> and reads every row into
    /// <paramref name="values"/>. Throws (<see cref="SqliteException"/>,
    /// <see cref="UnreadableSettingsException"/>, ...) when the file cannot be used; nothing stays open then.
    /// </summary>
    public static SettingsDatabase Open(string path, Dictionary<string, StoredValue> values)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would keep the file open after Dispose and block moving it aside.
            Pooling = false,
        }.ToString();

        if (File.Exists(path))
        {
            SettingsFileHeader.Check(path);
        }

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();

            // Only reads until the file is known to be ours: a foreign file must be moved aside as it was.
            CheckIntegrity(connection);
            var isEmpty = SettingsSchema.CheckLayout(connection);
            if (!isEmpty)
            {
                LoadRows(connection, values);
            }

            var journalMode = SettingsSchema.Scalar<string>(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException($"the file cannot be switched to WAL mode (it stays in '{journalMode}' mode)");
            }

            Execute(connection, "PRAGMA synchronous = NORMAL");
            if (isEmpty)
            {
                SettingsSchema.Create(connection);
            }

            return new SettingsDatabase(connection);
        }
        catch
        {
            values.Clear();
            connection.Dispose();
            throw;
        }
    }

    public void Write(string key, StoredValue value)
    {
        _upsertKey.Value = key;
        _upsertKind.Value = (int)value.Kind;
        if (value.Kind == StoredValueKind.Text)
        {
            _upsertValue.SqliteType = SqliteType.Text;
            _upsertValue.Value = value.Text;
        }
        else
        {
            _upsertValue.SqliteType = SqliteType.Integer;
            _upsertValue.Value = value.Bits;
        }

        _upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        // The file is a few pages, so a full pass costs next to nothing and catches damage that a
        // plain read of the rows would miss (a broken index, a bad free list, a failed CHECK).
        // One problem is enough to refuse the file and keeps the log line short.
        var result = SettingsSchema.Scalar<string>(connection, "PRAGMA quick_check(1)");
        if (result != "ok")
        {
            var problem = string.Join("; ", result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(line => !line.StartsWith("***", StringComparison.Ordinal)));
            throw new UnreadableSettingsException($"its integrity check failed: {problem}");
        }
    }

    private static void LoadRows(SqliteConnection connection, Dictionary<string, StoredValue> values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = SettingsSchema.SelectAll;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            values[key] = ReadValue(key, reader.GetInt64(1), reader.GetValue(2));
        }
    }

    private static StoredValue ReadValue(string key, long kind, object raw) => (kind, raw) switch
    {
        ((long)StoredValueKind.Int, long n) when n is >= int.MinValue and <= int.MaxValue => StoredValue.OfInt((int)n),
        ((long)StoredValueKind.Float, long n) when n is >= int.MinValue and <= int.MaxValue => new StoredValue(StoredValueKind.Float, (int)n, null),
        ((long)StoredValueKind.Text, string text) => StoredValue.OfText(text),
        _ => throw new UnreadableSettingsException($"its row for key '{key}' holds kind {kind} with a {raw.GetType().Name} value"),
    };

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
