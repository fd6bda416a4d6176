/*
 * Follows a crash from the uncaught exception to the outbox: LocalCrashReporter writes a crash
 * file when it happens, and ReportPending in a later run turns the file into a record and removes
 * it. ManualSource lets a test raise an exception without bringing the process down, and
 * CapturedLog collects what is logged. Runs are played by successive outboxes and reporters over
 * the same folder.
 */
using Slashfall.Services.Crashes;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Crashes;

public sealed class LocalCrashReporterTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private sealed class ManualSource : IUncaughtExceptionSource
    {
        public event Action<Exception>? Uncaught;

        /// <summary>
        /// An event without handlers is null, which counts as 0 here.
        /// </summary>
        public int Subscribers => Uncaught?.GetInvocationList().Length ?? 0;

        public void Raise(Exception e) => Uncaught?.Invoke(e);
    }

    /// <summary>
    /// Directory.GetFiles throws when the folder is missing, and it may not exist before a first
    /// crash is written, so that case gives an empty list.
    /// </summary>
    private string[] CrashFiles() =>
        Directory.Exists(Path.Combine(_dir.Path, LocalCrashReporter.DirectoryName))
            ? Directory.GetFiles(Path.Combine(_dir.Path, LocalCrashReporter.DirectoryName), "crash-*.json")
            : [];

    [Fact]
    public void UncaughtException_IsWrittenOnlyWhileFatalReportingIsOn_AndReportedAtTheNextStart()
    {
        var source = new ManualSource();
        using (var outbox = new Outbox(_dir.Path, "crashed-run"))
        {
            using var reporter = new LocalCrashReporter(_dir.Path, outbox, source);
            source.Raise(new InvalidOperationException("before reporting"));
            Assert.Empty(CrashFiles());

            reporter.ReportUncaughtExceptionsAsFatal = true;
            // Set twice on purpose: a second subscription would handle one crash twice.
            reporter.ReportUncaughtExceptionsAsFatal = true;
            Assert.Equal(1, source.Subscribers);
            // Queued right before the crash, to show that the crash handler commits waiting
            // records as well as writing its own file.
            outbox.Add("backend", "last_words", "{}");
            source.Raise(new InvalidOperationException("blade fell through the floor"));

            Assert.Single(CrashFiles());
            // The records logged just before the crash were committed before the process would go down.
            Assert.Equal(0, outbox.PendingCount);
        }

        using (var outbox = new Outbox(_dir.Path, "next-run"))
        {
            using var reporter = new LocalCrashReporter(_dir.Path, outbox, new ManualSource());
            Assert.Equal(1, reporter.ReportPending());
            Assert.Empty(CrashFiles());
            // The first call removed the file, so a second finds nothing and the crash is not
            // reported twice.
            Assert.Equal(0, reporter.ReportPending());
        }

        using var connection = OutboxDatabase.Open(OutboxDatabase.PathIn(_dir.Path));
        var records = OutboxDatabase.ReadOldest(connection, 10);
        Assert.Equal(["last_words", LocalCrashReporter.EventName], records.Select(r => r.Event));
        var crash = records[1];
        // The record belongs to the run that reports it; the run that crashed is named in the
        // parameters as crash_session.
        Assert.Equal(("crash", "next-run"), (crash.Service, crash.SessionId));
        Assert.Contains("\"crash_session\":\"crashed-run\"", crash.ParametersJson, StringComparison.Ordinal);
        Assert.Contains("blade fell through the floor", crash.ParametersJson, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException", crash.ParametersJson, StringComparison.Ordinal);
        // The log spans both runs, so the exception's message may appear in one entry in total,
        // not once per run.
        Assert.Single(_log.Mentioning("blade fell through the floor"));
    }

    [Fact]
    public void AnUnreadableReport_IsLeftInPlaceWithAnError()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir.Path, LocalCrashReporter.DirectoryName));
        var broken = Path.Combine(folder.FullName, "crash-broken.json");
        File.WriteAllText(broken, "{ not a report");
        using var outbox = new Outbox(_dir.Path, "s");
        using var reporter = new LocalCrashReporter(_dir.Path, outbox, new ManualSource());

        // A file that cannot be parsed does not count as reported: it stays where it is, and one
        // log entry names its path.
        Assert.Equal(0, reporter.ReportPending());

        Assert.True(File.Exists(broken));
        Assert.Single(_log.Mentioning(broken));
    }

    [Fact]
    public void SwitchingReportingOff_Unsubscribes()
    {
        var source = new ManualSource();
        using var outbox = new Outbox(_dir.Path, "s");
        using var reporter = new LocalCrashReporter(_dir.Path, outbox, source) { ReportUncaughtExceptionsAsFatal = true };

        // Turning the switch off removes the handler itself, so the exception raised next reaches
        // nobody and leaves no file.
        reporter.ReportUncaughtExceptionsAsFatal = false;
        source.Raise(new InvalidOperationException("ignored"));

        Assert.Equal(0, source.Subscribers);
        Assert.Empty(CrashFiles());
    }
}
