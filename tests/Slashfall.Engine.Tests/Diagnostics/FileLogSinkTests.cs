/*
 * Checks that a file log sink ignores a write that arrives after it was disposed, while the line
 * written before stays in the file.
 */
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each run gets its own folder and Dispose can delete
    /// it whole.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void LineAfterDispose_IsDroppedNotThrown()
    {
        // Another thread may still hold the sink list from before the sink was removed.
        var path = Path.Combine(_folder, "slashfall.log");
        var sink = new FileLogSink(path);
        sink.Write(new LogEntry(LogLevel.Info, "kept", null));
        sink.Dispose();

        sink.Write(new LogEntry(LogLevel.Error, "late", null));

        var text = File.ReadAllText(path);
        Assert.Contains("kept", text, StringComparison.Ordinal);
        Assert.DoesNotContain("late", text, StringComparison.Ordinal);
    }
}
