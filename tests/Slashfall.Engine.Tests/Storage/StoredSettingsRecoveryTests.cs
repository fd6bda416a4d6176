/*
 * Checks what the settings store does when its file or folder cannot be used. A damaged file must
 * be moved aside and replaced by a fresh store, an unusable folder must lead to a store in memory,
 * and a write that fails later must still hold for the session. Each test prepares the bad state
 * in its own temporary folder, opens the store with a stopped clock, and then compares the values,
 * the files and the log lines that mention its path.
 */
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Storage;

namespace Slashfall.Engine.Tests.Storage;

public sealed class StoredSettingsRecoveryTests : IDisposable
{
    /// <summary>
    /// This moment and MovedName must change together: 2024-03-05 06:15:00 UTC becomes the suffix
    /// 20240305T061500Z.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2024, 3, 5, 6, 15, 0, TimeSpan.Zero);
    /// <summary>
    /// The empty suffix stands for the main file; the other two are SQLite's write-ahead log and
    /// its shared-memory index.
    /// </summary>
    private static readonly string[] CompanionSuffixes = ["", "-wal", "-shm"];
    private const string MovedName = "settings.db.corrupt-20240305T061500Z";

    private readonly TempDirectory _dir = new();
    private readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>Ways a settings file can be bad, and the reason the log line gives.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "garbage bytes", "it is not an SQLite database" },
        { "garbage bytes with a garbage log", "it is not an SQLite database" },
        { "a foreign database", "another kind (application id 0)" },
        { "a settings table of another layout", "settings table is missing or has an unexpected layout" },
        { "a newer layout version", "layout version is 2" },
        { "a row whose value does not match its kind", "integrity check failed: CHECK constraint failed in settings" },
        { "a damaged page", "integrity check failed: Tree 2 page 2 cell" },
        { "a directory", "the path is a directory" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFile_IsMovedAsideWithOneLogLine_AndAFreshStoreStarts(string damage, string reason)
    {
        var path = _dir.File(StoredSettings.FileName);
        Damage(damage, path);
        // Taken before opening, because opening is what moves the file away.
        var before = Snapshot(path);

        using (var settings = Open())
        {
            Assert.True(settings.IsPersistent);
            // One of the damaged files holds a "level_count" row, so this also shows that no old
            // row is carried over.
            Assert.False(settings.HasKey("level_count"));
            settings.SetInt("level_count", 9);
        }

        var moved = _dir.File(MovedName);
        // One line for the whole recovery, even when companion files are moved as well.
        var line = Assert.Single(_log.Mentioning(_dir.Path));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Stored settings at '{path}' were unreadable (", line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Message);
        Assert.EndsWith($"; moved them to '{moved}' and started a fresh store.", line.Message, StringComparison.Ordinal);

        // Nothing of the old file is lost: it sits under the new name, companions included.
        Assert.Equal(before, Snapshot(moved));

        using var reopened = Open();
        Assert.Equal(9, reopened.GetInt("level_count", 1));
        // Still the single line from the first opening: the fresh store reopens without another
        // complaint.
        Assert.Single(_log.Mentioning(_dir.Path));
    }

    [Fact]
    public void SecondDamageInTheSameSecond_GetsItsOwnName()
    {
        // The clock stands still, so both moves want the same name and the second has to take
        // "-2". Different seeds show which content went where, and that the first moved file was
        // not overwritten.
        var path = _dir.File(StoredSettings.FileName);
        File.WriteAllBytes(path, Garbage(4096, seed: 1));
        Open().Dispose();
        File.WriteAllBytes(path, Garbage(4096, seed: 2));
        Open().Dispose();

        Assert.Equal(Garbage(4096, seed: 1), File.ReadAllBytes(_dir.File(MovedName)));
        Assert.Equal(Garbage(4096, seed: 2), File.ReadAllBytes(_dir.File(MovedName + "-2")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void EmptyOrMissingFile_StartsAFreshStoreWithoutComplaint(int emptyFileBytes)
    {
        if (emptyFileBytes == 0)
        {
            File.WriteAllBytes(_dir.File(StoredSettings.FileName), []);
        }

        // None of these nested folders exists yet, so the store can be persistent only if opening
        // creates them.
        using var settings = Open(Path.Combine(_dir.Path, "not", "yet", "made"));
        settings.SetString("current_player_skin", "ninja");

        Assert.True(settings.IsPersistent);
        Assert.Empty(_log.Mentioning(_dir.Path));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*", SearchOption.AllDirectories));
    }

    [Fact]
    public void UnusableDataDirectory_FallsBackToMemory_WithAnErrorLine()
    {
        // A regular file where a directory should be: no store can be created below it.
        var blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "not a directory");

        using var settings = Open(Path.Combine(blocker, "data"));
        settings.SetInt("level_count", 3);
        settings.SetString("current_weapon_skin", "firesword");

        Assert.False(settings.IsPersistent);
        Assert.Equal(3, settings.GetInt("level_count", 1));
        Assert.Equal("firesword", settings.GetString("current_weapon_skin", "default"));
        var line = Assert.Single(_log.Mentioning(blocker));
        Assert.Equal(LogLevel.Error, line.Level);
        // The file in the way must be left as it was.
        Assert.Equal("not a directory", File.ReadAllText(blocker));
    }

    [Fact]
    public void WriteFailingWhileRunning_IsLogged_AndTheValueHoldsForTheSession()
    {
        var path = _dir.File(StoredSettings.FileName);
        using var settings = Open();
        settings.SetInt("level_count", 4);
        // Dropping the table through a second connection makes later writes fail while the store
        // is open. The set to 4 comes before it and must log nothing.
        RawDatabase.Execute(path, "DROP TABLE settings;");

        settings.SetInt("level_count", 5);
        settings.DeleteKey("level_count");
        settings.SetString("current_weapon_skin", "electricsword");

        Assert.Equal("electricsword", settings.GetString("current_weapon_skin", "default"));
        // The failed delete counts for the session too: neither the 4 that was saved nor the 5
        // that was not may show through.
        Assert.False(settings.HasKey("level_count"));
        var lines = _log.Mentioning(path);
        // Three failed calls give three lines, in call order, which the indexes below rely on.
        Assert.Equal(3, lines.Count);
        Assert.All(lines, line => Assert.Equal(LogLevel.Error, line.Level));
        Assert.Contains("could not save 'level_count'", lines[0].Message, StringComparison.Ordinal);
        Assert.Contains("could not delete 'level_count'", lines[1].Message, StringComparison.Ordinal);
        Assert.Contains("could not save 'current_weapon_skin'", lines[2].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The stopped clock makes the name of a moved file predictable.
    /// </summary>
    private StoredSettings Open(string? directory = null) => new(directory ?? _dir.Path, new FixedClock(Now));

    /// <summary>
    /// Puts the named kind of damage at the path. The names must match the rows of Damages; an
    /// unknown one throws, so a misspelt row cannot pass as an undamaged file.
    /// </summary>
    private static void Damage(string damage, string path)
    {
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(path, Garbage(8192, seed: 7));
                break;
            case "garbage bytes with a garbage log":
                File.WriteAllBytes(path, Garbage(8192, seed: 7));
                File.WriteAllBytes(path + "-wal", Garbage(5000, seed: 8));
                File.WriteAllBytes(path + "-shm", Garbage(32768, seed: 9));
                break;
            case "a foreign database":
                // A new SQLite file has application id 0 unless it is set, which is the id the
                // expected reason quotes.
                RawDatabase.Execute(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ana', 10);");
                break;
            case "a settings table of another layout":
                // The ids are set here so that the table's layout is what gets reported, not the
                // kind of database.
                RawDatabase.Execute(path, "CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT); PRAGMA application_id = 1397507667; PRAGMA user_version = 1;");
                break;
            case "a newer layout version":
                WriteValidStore(path);
                RawDatabase.Execute(path, "PRAGMA user_version = 2;");
                break;
            case "a row whose value does not match its kind":
                WriteValidStore(path);
                RawDatabase.Execute(path, "PRAGMA ignore_check_constraints = ON; INSERT INTO settings VALUES ('level_count', 1, 'seven');");
                break;
            case "a damaged page":
                WriteValidStore(path);
                using (var file = File.OpenWrite(path))
                {
                    // Page 2 is the settings table's root: scribble over its cell area.
                    file.Position = 4096 + 8;
                    // Overwrites bytes 4104 to 6103. The file header on page 1 and the first 8
                    // bytes of page 2 stay whole, so the file still looks like a database and only
                    // the integrity check can tell.
                    file.Write(Garbage(2000, seed: 3));
                }

                break;
            case "a directory":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "keep me");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown damage");
        }
    }

    /// <summary>
    /// Writes a real store and closes it before returning, so the caller can alter the file with no
    /// connection open.
    /// </summary>
    private static void WriteValidStore(string path)
    {
        using var settings = new StoredSettings(Path.GetDirectoryName(path)!);
        // 300 values of 200 characters are about 60,000 characters, far more than one 4096-byte
        // page holds, so the table spreads over many pages.
        for (var i = 0; i < 300; i++)
        {
            settings.SetString($"key{i}", new string((char)('a' + (i % 26)), 200));
        }
    }

    /// <summary>
    /// The same length and seed give the same bytes on each call, so a test can build its expected
    /// content again instead of keeping it.
    /// </summary>
    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Every byte of the file (or directory) and its companions, for comparing before and after a move.</summary>
    private static string Snapshot(string path)
    {
        if (Directory.Exists(path))
        {
            return string.Join("|", Directory.GetFiles(path).Select(f => Path.GetFileName(f) + "=" + File.ReadAllText(f)));
        }

        // Entries are labelled by suffix, not by full path, so snapshots taken under the old and
        // the new name can be equal. Companions that do not exist are left out, so one that is
        // lost in the move changes the text.
        return string.Join("|", CompanionSuffixes
            .Where(suffix => File.Exists(path + suffix))
            .Select(suffix => suffix + "=" + Convert.ToHexString(File.ReadAllBytes(path + suffix))));
    }
}
