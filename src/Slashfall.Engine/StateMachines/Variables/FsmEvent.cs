using System.Collections.Concurrent;

namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>
/// An event name as actions and transitions hold it, with its number looked up once so that
/// delivery compares integers. Events are immutable and shared by every copy of a machine.
/// </summary>
public sealed class FsmEvent
{
    /// <summary>Raised by a state when every one of its actions has finished.</summary>
    public const string FinishedName = "FINISHED";

    private static readonly ConcurrentDictionary<string, FsmEvent> Interned = new(StringComparer.Ordinal);
    private static int _nextId;

    private FsmEvent(string name, int id)
    {
        Name = name;
        Id = id;
    }

    /// <summary>The event every state raises when all of its actions have finished.</summary>
    public static FsmEvent Finished { get; } = Get(FinishedName);

    public string Name { get; }

    /// <summary>A number unique to the name within this process.</summary>
    public int Id { get; }

    /// <summary>The one event of this name.</summary>
    public static FsmEvent Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Interned.TryGetValue(name, out var existing)
            ? existing
            : Interned.GetOrAdd(name, static n => new FsmEvent(n, Interlocked.Increment(ref _nextId)));
    }

    /// <summary>The event of this name when some machine or sender has used it, else null.</summary>
    public static FsmEvent? Find(string name) => Interned.GetValueOrDefault(name);

    public static implicit operator FsmEvent(string name) => Get(name);

    public override string ToString() => Name;
}
