namespace Slashfall.Engine.Diagnostics;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One engine log line: text exactly as written (rich-text markup kept), with an optional context.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>Receives log lines. Sinks are called on whichever thread logs; they must be thread-safe.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log. Game code writes plain lines here; sinks decide where they go (console, a file,
/// memory for tests). With no sink attached lines go nowhere.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context);
        // The array is replaced, never mutated, so iterating a snapshot needs no lock.
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            sink.Write(entry);
        }
    }
}
