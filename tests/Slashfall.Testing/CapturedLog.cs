using Slashfall.Engine.Diagnostics;

namespace Slashfall.Testing;

/// <summary>
/// The engine's log lines written while this is alive: <c>using var log = new CapturedLog();</c>.
/// Other tests log at the same time, so assert on lines naming this test's own objects and paths.
/// </summary>
public sealed class CapturedLog : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public CapturedLog() => Log.AddSink(_sink);

    public IReadOnlyList<LogEntry> Entries => _sink.Entries;

    public IEnumerable<string> Messages => _sink.Messages;

    public bool Contains(string fragment) => _sink.Contains(fragment);

    /// <summary>The lines whose message holds <paramref name="fragment"/>.</summary>
    public IReadOnlyList<LogEntry> Mentioning(string fragment) =>
        [.. _sink.Entries.Where(e => e.Message.Contains(fragment, StringComparison.Ordinal))];

    public void Clear() => _sink.Clear();

    public void Dispose() => Log.RemoveSink(_sink);
}
