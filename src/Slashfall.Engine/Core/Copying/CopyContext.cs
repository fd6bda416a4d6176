namespace Slashfall.Engine;

/// <summary>Maps originals to their copies during one copy, so references inside the copied hierarchy point at the copies.</summary>
public sealed class CopyContext
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it was copied, else the original itself.</summary>
    public EngineObject? Map(EngineObject? original) =>
        original is not null && _map.TryGetValue(original, out var copy) ? copy : original;

    internal void Clear() => _map.Clear();
}
