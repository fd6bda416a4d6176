using Slashfall.Engine.Physics.Queries;

namespace Slashfall.Engine.Physics;

/// <summary>Many ray casts at once, spread over all cores. Nothing may change the scene while it runs.</summary>
public sealed partial class PhysicsWorld
{
    private const int RaysPerChunk = 256;
    private readonly System.Collections.Concurrent.ConcurrentBag<QueryFilter> _workerFilters = [];

    /// <summary>
    /// Casts every command and writes its nearest hit (or a default hit with no collider) at the same
    /// index of <paramref name="results"/>. Same answers as <see cref="Raycast(System.Numerics.Vector3, System.Numerics.Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>, one by one.
    /// </summary>
    public void RaycastBatch(RaycastCommand[] commands, RaycastHit[] results)
    {
        ArgumentNullException.ThrowIfNull(commands);
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length < commands.Length)
        {
            throw new ArgumentException($"results holds {results.Length} hits for {commands.Length} commands", nameof(results));
        }

        Flush();
        var chunks = (commands.Length + RaysPerChunk - 1) / RaysPerChunk;
        if (chunks <= 1)
        {
            CastChunk(commands, results, 0, commands.Length, _queryFilter);
            return;
        }

        Parallel.For(0, chunks, chunk =>
        {
            if (!_workerFilters.TryTake(out var filter))
            {
                filter = new QueryFilter();
            }

            var start = chunk * RaysPerChunk;
            CastChunk(commands, results, start, Math.Min(start + RaysPerChunk, commands.Length), filter);
            _workerFilters.Add(filter);
        });
    }

    private void CastChunk(RaycastCommand[] commands, RaycastHit[] results, int start, int end, QueryFilter filter)
    {
        for (var i = start; i < end; i++)
        {
            ref readonly var c = ref commands[i];
            filter.Set(c.LayerMask, HitsTriggers(c.TriggerInteraction));
            results[i] = RaycastWith(filter, c.Origin, c.Direction, c.MaxDistance, out var hit) ? hit : default;
        }
    }
}
