using Microsoft.Data.Sqlite;

namespace Slashfall.Engine.Storage;

/// <summary>The on-disk layout of the settings file, and the checks that a file has exactly that layout.</summary>
internal static class SettingsSchema
{
    /// <summary>Marks the file as a Slashfall settings store ("SLFS").</summary>
    public const long ApplicationId = 0x534C4653;

    public const long Version = 1;

    // The checks keep a row's value consistent with its kind even if something other than this
    // class writes to the file; the exact text is compared on open to detect foreign layouts.
    public const string CreateTable =
        "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL, " +
        "CHECK ((kind IN (1, 2) AND typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647) " +
        "OR (kind = 3 AND typeof(value) = 'text'))) STRICT, WITHOUT ROWID";

    public const string SelectAll = "SELECT key, kind, value FROM settings";

    public const string Upsert =
        "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    public const string Delete = "DELETE FROM settings WHERE key = $key";

    /// <summary>
    /// True for a file with no content yet; false for a file with exactly this layout. Throws
    /// <see cref="UnreadableSettingsException"/> for anything else. Reads only.
    /// </summary>
    public static bool CheckLayout(SqliteConnection connection)
    {
        var applicationId = Scalar<long>(connection, "PRAGMA application_id");
        var version = Scalar<long>(connection, "PRAGMA user_version");
        var objectCount = Scalar<long>(connection, "SELECT count(*) FROM sqlite_schema");

        if (applicationId == 0 && version == 0 && objectCount == 0)
        {
            return true;
        }

        if (applicationId != ApplicationId)
        {
            throw new UnreadableSettingsException($"it is an SQLite database of another kind (application id {applicationId})");
        }

        if (version != Version)
        {
            throw new UnreadableSettingsException($"its layout version is {version}, this game reads version {Version}");
        }

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT sql FROM sqlite_schema WHERE type = 'table' AND name = 'settings'";
        if (command.ExecuteScalar() is not string tableSql || tableSql != CreateTable)
        {
            throw new UnreadableSettingsException("its settings table is missing or has an unexpected layout");
        }

        return false;
    }

    /// <summary>Writes the layout into an empty file.</summary>
    public static void Create(SqliteConnection connection)
    {
        // One transaction: a crash mid-way leaves an empty file, which the next run creates again.
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // Pragmas take no parameters; both numbers are constants of this class.
        command.CommandText = $"{CreateTable}; PRAGMA application_id = {ApplicationId}; PRAGMA user_version = {Version};";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    public static T Scalar<T>(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar() is T value
            ? value
            : throw new UnreadableSettingsException($"'{sql}' gave no {typeof(T).Name}");
    }
}
