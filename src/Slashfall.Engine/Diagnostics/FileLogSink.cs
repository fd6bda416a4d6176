namespace Slashfall.Engine.Diagnostics;

/// <summary>
/// Appends lines to a file, flushed per line so a crash keeps everything logged before it. A line
/// that arrives after <see cref="Dispose"/> (another thread logging while the game shuts down, from
/// a snapshot of the sinks taken just before this one was removed) is dropped, not thrown.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private bool _closed;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        lock (_writer)
        {
            if (!_closed)
            {
#pragma warning disable RS0030 // A log line is stamped with the calendar time it was written at, whatever the game clock says.
                _writer.WriteLine($"{DateTime.UtcNow:O} {entry.Level} {entry.Message}");
#pragma warning restore RS0030
            }
        }
    }

    public void Dispose()
    {
        lock (_writer)
        {
            _closed = true;
            _writer.Dispose();
        }
    }
}
