using System.Diagnostics.CodeAnalysis;

namespace Slashfall.Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: objects and components.
/// Destruction is deferred to the end of the frame; until then the thing still reports alive.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the end-of-frame destruction has taken this thing away.</summary>
    public bool IsDestroyed { get; internal set; }
}

/// <summary>The one way to ask whether a scene reference still points at something usable.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for anything already destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? thing) => thing is not null && !thing.IsDestroyed;
}
