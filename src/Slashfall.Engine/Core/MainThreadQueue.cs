using System.Collections.Concurrent;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine;

/// <summary>
/// Continuations posted by worker threads (finished cuts, service replies, web responses), run on the
/// main thread once per frame after late update, in the order they were posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action continuation) => _pending.Enqueue(continuation);

    public int PendingCount => _pending.Count;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    internal void Drain()
    {
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var continuation); i++)
        {
            try
            {
                continuation();
            }
            catch (Exception e)
            {
                Log.Error($"main-thread continuation failed: {e}");
            }
        }
    }
}
