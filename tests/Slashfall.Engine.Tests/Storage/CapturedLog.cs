using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Tests.Storage;

/// <summary>Collects engine log lines while alive. Other tests log too, so assert on lines naming this test's own paths.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public CapturedLog() => Log.AddSink(_sink);

    public IReadOnlyList<LogEntry> LinesMentioning(string fragment) =>
        [.. _sink.Entries.Where(e => e.Message.Contains(fragment, StringComparison.Ordinal))];

    public void Dispose() => Log.RemoveSink(_sink);
}
