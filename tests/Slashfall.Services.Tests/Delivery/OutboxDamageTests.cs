/*
 * Runs Outbox against files it cannot use as they stand, and once with no file at all. Damage
 * first puts one of several broken files where the database belongs; a new Outbox on the same
 * folder must then set that file aside unchanged and store records in a fresh one. A path that
 * cannot be opened at all must instead make Flush and WaitUntilOpen return false at once. xUnit
 * builds a new instance of the class for each test case, so each starts with its own empty folder.
 */
using Microsoft.Data.Sqlite;
using Slashfall.Game.Platform;
using Slashfall.Services.Backend;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

/// <summary>An outbox file that is no outbox, a file that cannot be written, and an outbox kept in memory.</summary>
public sealed class OutboxDamageTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string OutboxPath => OutboxDatabase.PathIn(_dir.Path);

    private static void WriteForeignDatabase(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // This is a valid SQLite file whose outbox table has a single column x, so it opens
        // without error and only its table layout gives it away.
        command.CommandText = "CREATE TABLE outbox (x INTEGER); INSERT INTO outbox VALUES (42);";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Names passed to Damage: one that its switch does not list falls to the default case and gets
    /// the foreign table.
    /// </summary>
    public static TheoryData<string> Damages => ["garbage", "truncated header", "foreign table"];

    private void Damage(string how)
    {
        switch (how)
        {
            case "garbage":
                File.WriteAllText(OutboxPath, "this is not a database, just text that got here somehow");
                break;
            case "truncated header":
                // These 16 bytes are the signature that starts a SQLite file, whose full header is
                // 100 bytes: the file begins like a database and then ends.
                File.WriteAllBytes(OutboxPath, "SQLite format 3\0"u8.ToArray());
                break;
            default:
                WriteForeignDatabase(OutboxPath);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFile_IsMovedAsideInOneLineNamingBothPaths_AndAFreshOutboxTakesRecords(string how)
    {
        Damage(how);
        // Read before the outbox opens, because afterwards this path holds the fresh database; the
        // moved file is compared with these bytes.
        var original = File.ReadAllBytes(OutboxPath);
        using var log = new CapturedLog();

        using (var outbox = new Outbox(_dir.Path, "s"))
        {
            outbox.Add("backend", "kept", "{}");
            Assert.True(outbox.Flush(TimeSpan.FromSeconds(30)));
            Assert.False(outbox.IsFailing);
        }

        var moved = Assert.Single(Directory.GetFiles(_dir.Path, OutboxDatabase.FileName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(moved));
        var line = Assert.Single(log.Mentioning(_dir.Path));
        Assert.Contains($"'{OutboxPath}'", line.Message, StringComparison.Ordinal);
        Assert.Contains($"'{moved}'", line.Message, StringComparison.Ordinal);
        using var connection = OutboxDatabase.Open(OutboxPath);
        Assert.Equal(["kept"], OutboxDatabase.ReadOldest(connection, 10).Select(r => r.Event));
    }

    [Fact]
    public async Task DamagedFile_DoesNotTurnTheBackendOff()
    {
        File.WriteAllText(OutboxPath, "garbage");
        using var outbox = new Outbox(_dir.Path, "s");

        var status = await new LocalBackendDependencies(_dir.Path, outbox).CheckAndFixDependenciesAsync();

        Assert.Equal(DependencyStatus.Available, status);
    }

    [Fact]
    public void FileThatCannotBeWritten_MakesNobodyWait()
    {
        // A folder where the file should be: SQLite cannot open it, and it is no damage to move aside.
        Directory.CreateDirectory(OutboxPath);
        // Disposed by hand rather than with using, so that the last assertion runs after Dispose
        // and shows that the folder was left in place.
        var outbox = new Outbox(_dir.Path, "s");
        outbox.Add("backend", "waiting", "{}");

        // A writer that cannot write is not waited for, however long the caller would wait.
        Assert.False(outbox.Flush(TimeSpan.FromDays(1)));
        Assert.True(outbox.IsFailing);
        Assert.False(outbox.WaitUntilOpen(TimeSpan.FromDays(1)));
        outbox.Dispose();
        Assert.True(Directory.Exists(OutboxPath));
    }

    [Fact]
    public void InMemory_CommitsWithoutAnyFile()
    {
        using var outbox = Outbox.InMemory("s");

        for (var i = 0; i < 20; i++)
        {
            outbox.Add("backend", $"e{i}", "{}");
        }

        Assert.True(outbox.Flush(TimeSpan.FromSeconds(30)));
        // Flush returned true, so all 20 records count as committed although there is no file
        // path.
        Assert.Equal(20, outbox.CommittedCount);
        Assert.Null(outbox.FilePath);
        Assert.True(outbox.WaitUntilOpen(TimeSpan.FromSeconds(30)));
    }
}
