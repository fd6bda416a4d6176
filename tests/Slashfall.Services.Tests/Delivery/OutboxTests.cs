/*
 * Covers the everyday path of the outbox and the command that prints it. Records go in through
 * Outbox.Add and become durable through Flush or Dispose; ReadAll then reads them back over a
 * separate connection, so the assertions see what is in the file and not what the outbox
 * remembers. The printer tests call OutboxPrinter.Run with arguments, a default folder and a
 * writer, and check its exit code and text: 0 for success, 2 for arguments it refuses.
 */
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Delivery;

public sealed class OutboxTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Called once the outboxes are disposed, so everything they had queued is already in the file;
    /// int.MaxValue lifts the row limit.
    /// </summary>
    private List<OutboxRecord> ReadAll()
    {
        using var connection = OutboxDatabase.Open(OutboxDatabase.PathIn(_dir.Path));
        return OutboxDatabase.ReadOldest(connection, int.MaxValue);
    }

    [Fact]
    public void Add_ThenFlush_StoresEveryRecordInOrderWithUniqueIdsAndTheSession()
    {
        using (var outbox = new Outbox(_dir.Path, "session-1"))
        {
            for (var i = 0; i < 500; i++)
            {
                // Even numbers go to backend and odd ones to secondary, which is why record 7
                // below must be secondary with i equal to 7.
                outbox.Add(i % 2 == 0 ? "backend" : "secondary", $"e{i}", $"{{\"i\":{i}}}");
            }

            Assert.True(outbox.Flush(TimeSpan.FromSeconds(30)));
            Assert.Equal(0, outbox.PendingCount);
        }

        var records = ReadAll();
        Assert.Equal(Enumerable.Range(0, 500).Select(i => $"e{i}"), records.Select(r => r.Event));
        Assert.Equal(500, records.Select(r => r.Id).Distinct().Count());
        Assert.All(records, r => Assert.Equal("session-1", r.SessionId));
        Assert.Equal("{\"i\":7}", records[7].ParametersJson);
        Assert.Equal("secondary", records[7].Service);
        Assert.True(DateTimeOffset.TryParse(records[0].Time, System.Globalization.CultureInfo.InvariantCulture, out _));
    }

    [Fact]
    public void Dispose_CommitsWhatIsStillQueued_AndASecondRunAddsToIt()
    {
        using (var outbox = new Outbox(_dir.Path, "run-1"))
        {
            // No Flush here: disposing at the end of the block is what has to commit the record.
            outbox.Add("backend", "first", "{}");
        }

        using (var outbox = new Outbox(_dir.Path, "run-2"))
        {
            // The quote, semicolon and escaped double quotes would break or alter an SQL statement
            // built by joining text; they must come back unchanged.
            outbox.Add("backend", "second", "{\"q\":\"it's; \\\"fine\\\"\"}");
        }

        var records = ReadAll();
        Assert.Equal(["first", "second"], records.Select(r => r.Event));
        Assert.Equal(["run-1", "run-2"], records.Select(r => r.SessionId));
        Assert.Equal("{\"q\":\"it's; \\\"fine\\\"\"}", records[1].ParametersJson);
    }

    [Fact]
    public void AnUnwritableFile_KeepsRecordsQueuedAndLogsOnce()
    {
        using var log = new CapturedLog();
        // A directory where the database file should be: SQLite cannot open it.
        Directory.CreateDirectory(OutboxDatabase.PathIn(_dir.Path));
        using var outbox = new Outbox(_dir.Path, "s");

        outbox.Add("backend", "kept", "{}");

        // Flush reports false and the record stays counted as pending, neither dropped nor taken
        // for stored.
        Assert.False(outbox.Flush(TimeSpan.FromSeconds(2)));
        Assert.Equal(1, outbox.PendingCount);
        Assert.Single(log.Mentioning(_dir.Path));
    }

    [Fact]
    public async Task Printer_ListsNewestFirst_AndFollowPrintsNewRecords()
    {
        using (var outbox = new Outbox(_dir.Path, "s1"))
        {
            outbox.Add("backend", "older", "{}");
            outbox.Add("secondary", "newer", "{\"value\":\"a=1;\"}");
        }

        var listing = new StringWriter();
        // The folder given by --data-dir must win over the default one, which does not exist here.
        Assert.Equal(0, OutboxPrinter.Run(["--data-dir", _dir.Path], "/nonexistent", listing));
        var lines = listing.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("secondary   newer", lines[0], StringComparison.Ordinal);
        Assert.Contains("{\"value\":\"a=1;\"}  [s1]", lines[0], StringComparison.Ordinal);
        Assert.Contains("backend     older", lines[1], StringComparison.Ordinal);

        using var cancel = new CancellationTokenSource();
        var followed = new SynchronizedWriter();
        // Follow mode runs until cancelled, so it gets its own task; without --data-dir it reads
        // the default folder passed as the second argument.
        var follow = Task.Run(() => OutboxPrinter.Run(["--follow"], _dir.Path, followed, cancel.Token));
        var listed = DateTime.UtcNow.AddSeconds(30);
        // The listing is newest first, so once "older" appears both old records are out. Adding
        // "latest" sooner could put it at the top of that listing instead of after it.
        while (!followed.Text.Contains(" older ", StringComparison.Ordinal) && DateTime.UtcNow < listed)
        {
            await Task.Delay(10);
        }

        using (var outbox = new Outbox(_dir.Path, "s2"))
        {
            outbox.Add("attribution", "latest", "{}");
        }

        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!followed.Text.Contains("latest", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
        }

        await cancel.CancelAsync();
        // Cancelling is the normal way to end follow mode: it returns 0 and does not throw.
        Assert.Equal(0, await follow.WaitAsync(TimeSpan.FromSeconds(30)));
        var followedLines = followed.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two listed lines and one followed line; a fourth would mean that following printed a
        // record again.
        Assert.Equal(3, followedLines.Length);
        Assert.Contains(" newer ", followedLines[0], StringComparison.Ordinal);
        Assert.Contains(" older ", followedLines[1], StringComparison.Ordinal);
        Assert.Contains(" latest ", followedLines[2], StringComparison.Ordinal);
    }

    /// <summary>
    /// An unknown option, an option without its value and a value below 1 all end in exit code 2
    /// and the usage text.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--limit")]
    [InlineData("--limit", "0")]
    public void Printer_RejectsUnknownArguments(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(2, OutboxPrinter.Run(args, _dir.Path, output));
        Assert.Contains("usage: events", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("many")]
    public void Printer_BadLimit_SaysWhatALimitMustBe(string limit)
    {
        var output = new StringWriter();

        Assert.Equal(2, OutboxPrinter.Run(["--limit", limit], _dir.Path, output));
        Assert.Contains($"--limit must be a whole number of at least 1 (got \"{limit}\")", output.ToString(), StringComparison.Ordinal);
        // The bad value must be reported as such, not by the message for options the printer does
        // not know.
        Assert.DoesNotContain("unknown argument", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Printer_WithNoDefaultFolder_NeedsDataDir()
    {
        var output = new StringWriter();

        // With no default folder and no option there is nowhere to read from. The same null
        // default is fine once --data-dir is given, even for a folder where no outbox was ever
        // written.
        Assert.Equal(2, OutboxPrinter.Run([], null, output));
        Assert.Contains("--data-dir", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, OutboxPrinter.Run(["--data-dir", _dir.Path], null, new StringWriter()));
    }

    /// <summary>
    /// StringWriter is not thread-safe, and the test polls Text while the follow task writes. Both
    /// go through one lock, so a read never meets a half-made append.
    /// </summary>
    private sealed class SynchronizedWriter : StringWriter
    {
        private readonly object _gate = new();

        public string Text
        {
            get
            {
                lock (_gate)
                {
                    return ToString();
                }
            }
        }

        public override void WriteLine(string? value)
        {
            lock (_gate)
            {
                base.WriteLine(value);
            }
        }
    }
}
