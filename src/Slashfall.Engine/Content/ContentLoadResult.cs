using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Content;

/// <summary>What a scene or template load gave: the new top-level objects, or the one error that stopped it (nothing was added then).</summary>
public sealed class ContentLoadResult
{
    private ContentLoadResult(IReadOnlyList<GameObject> roots, ContentError? error)
    {
        Roots = roots;
        Error = error;
    }

    /// <summary>The loaded top-level objects in file order; empty when the load failed.</summary>
    public IReadOnlyList<GameObject> Roots { get; }

    /// <summary>Null when the load succeeded.</summary>
    public ContentError? Error { get; }

    public bool Succeeded => Error is null;

    internal static ContentLoadResult Loaded(IReadOnlyList<GameObject> roots) => new(roots, null);

    /// <summary>A failed load; the error goes to the log here, once.</summary>
    internal static ContentLoadResult Failed(ContentError error)
    {
        Log.Error(error.ToString());
        return new ContentLoadResult([], error);
    }
}
