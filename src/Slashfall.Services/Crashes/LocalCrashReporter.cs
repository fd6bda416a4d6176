using System.Globalization;
using System.Text.Json;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Crashes;

/// <summary>
/// The crash reporter. While fatal reporting is on, an exception nobody caught is written as a
/// crash report file under "crashes/" in the data directory (and the outbox is given a moment to
/// commit what it holds) before the process goes down. At the next start
/// <see cref="ReportPending"/> hands every report left there to the outbox as service "crash",
/// event "fatal_crash", and removes the file once the record is committed.
/// </summary>
public sealed class LocalCrashReporter : ICrashReporter, IDisposable
{
    public const string ServiceName = "crash";
    public const string EventName = "fatal_crash";
    public const string DirectoryName = "crashes";

    private readonly string _directory;
    private readonly Outbox _outbox;
    private readonly IUncaughtExceptionSource _source;
    private readonly Action<Exception> _onUncaught;
    private bool _reporting;

    public LocalCrashReporter(string dataDirectory, Outbox outbox, IUncaughtExceptionSource? source = null)
    {
        _directory = Path.Combine(Path.GetFullPath(dataDirectory), DirectoryName);
        _outbox = outbox;
        _source = source ?? new AppDomainExceptionSource();
        _onUncaught = e => RecordFatal(e);
    }

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _reporting;
        set
        {
            if (value == _reporting)
            {
                return;
            }

            _reporting = value;
            if (value)
            {
                _source.Uncaught += _onUncaught;
            }
            else
            {
                _source.Uncaught -= _onUncaught;
            }
        }
    }

    /// <summary>False for a run whose data folder cannot be written: a crash is logged, not kept for the next run.</summary>
    public bool KeepsReports { get; init; } = true;

    /// <summary>Writes a fatal crash report for <paramref name="exception"/>; returns its file, or null when none could be kept.</summary>
    public string? RecordFatal(Exception exception)
    {
        var time = DateTimeOffset.UtcNow;
        var report = JsonSerializer.Serialize(new CrashReport
        {
            Time = time.ToString("O", CultureInfo.InvariantCulture),
            Session = _outbox.SessionId,
            Type = exception.GetType().FullName ?? exception.GetType().Name,
            Message = exception.Message,
            StackTrace = exception.ToString(),
        });
        string? file = Path.Combine(_directory, $"crash-{time:yyyyMMdd'T'HHmmss'Z'}-{Guid.NewGuid():N}.json");
        try
        {
            if (!KeepsReports)
            {
                Log.Error($"fatal crash (no report kept: the data folder cannot be written): {exception}");
                file = null;
            }
            else
            {
                StateFile.WriteAtomically(file, report);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"fatal crash; its report could not be written to {file} ({e.Message}): {exception}");
            file = null;
        }

        // Whatever the game logged just before the crash should not die with it.
        _outbox.Flush(TimeSpan.FromSeconds(2));
        return file;
    }

    /// <summary>Hands the reports of earlier runs to the outbox; returns how many there were.</summary>
    public int ReportPending()
    {
        // Reports that cannot be removed once sent would go again on every run.
        if (!KeepsReports || !Directory.Exists(_directory))
        {
            return 0;
        }

        var delivered = new List<string>();
        foreach (var file in Directory.EnumerateFiles(_directory, "crash-*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                var report = JsonSerializer.Deserialize<CrashReport>(File.ReadAllText(file)) ?? new CrashReport();
                using var json = new ParametersJson();
                _outbox.Add(ServiceName, EventName, json
                    .Text("crash_time", report.Time)
                    .Text("crash_session", report.Session)
                    .Text("type", report.Type)
                    .Text("message", report.Message)
                    .Text("stack_trace", report.StackTrace)
                    .Finish());
                Log.Warning($"crash report from an earlier run ({report.Time}): {report.Type}: {report.Message}");
                delivered.Add(file);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"crash report {file} is unreadable: {e.Message}; left in place");
            }
        }

        if (delivered.Count > 0 && _outbox.Flush(TimeSpan.FromSeconds(5)))
        {
            foreach (var file in delivered)
            {
                File.Delete(file);
            }
        }

        return delivered.Count;
    }

    public void Dispose() => ReportUncaughtExceptionsAsFatal = false;

    private sealed class CrashReport
    {
        public string Time { get; set; } = string.Empty;

        public string Session { get; set; } = string.Empty;

        public string Type { get; set; } = string.Empty;

        public string Message { get; set; } = string.Empty;

        public string StackTrace { get; set; } = string.Empty;
    }
}

/// <summary>Where uncaught exceptions are announced.</summary>
public interface IUncaughtExceptionSource
{
    event Action<Exception> Uncaught;
}

/// <summary>The process's own announcement of an exception that nobody caught.</summary>
public sealed class AppDomainExceptionSource : IUncaughtExceptionSource
{
    private Action<Exception>? _handlers;

    public event Action<Exception> Uncaught
    {
        add
        {
            if (_handlers is null)
            {
                AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
            }

            _handlers += value;
        }

        remove
        {
            _handlers -= value;
            if (_handlers is null)
            {
                AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            }
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            _handlers?.Invoke(exception);
        }
    }
}
