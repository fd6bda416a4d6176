using Microsoft.Data.Sqlite;

namespace Slashfall.Engine.Tests.Storage;

/// <summary>Direct SQL on a file, for putting a settings file into states the store itself never writes.</summary>
internal static class RawDatabase
{
    public static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
