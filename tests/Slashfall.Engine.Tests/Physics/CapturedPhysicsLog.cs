using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Tests.Physics;

/// <summary>Collects engine log lines while alive; other tests log too, so assert on lines naming this test's own objects.</summary>
internal sealed class CapturedPhysicsLog : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public CapturedPhysicsLog() => Log.AddSink(_sink);

    public IReadOnlyList<LogEntry> Mentioning(string fragment) =>
        [.. _sink.Entries.Where(e => e.Message.Contains(fragment, StringComparison.Ordinal))];

    public void Dispose() => Log.RemoveSink(_sink);
}
