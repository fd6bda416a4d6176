using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Definition;

namespace Slashfall.Engine.StateMachines.Loading;

/// <summary>
/// Machine definitions by path under a content folder, loaded on first use and shared by every
/// machine that names them. A file that cannot be used is reported once, as one error line naming
/// the file, the JSON path and what was expected; machines that name it stay stopped and the rest of
/// the scene carries on.
/// </summary>
public sealed class FsmLibrary
{
    private readonly Dictionary<string, FsmDefinition?> _byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _added = new(StringComparer.Ordinal);
    private int _generation = ContentGeneration.Current;
    private readonly object _gate = new();

    public FsmLibrary(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
    }

    /// <summary>The library machines use unless their scene's system is given another: "content" beside the program.</summary>
    public static FsmLibrary Default { get; set; } = new(Path.Combine(AppContext.BaseDirectory, "content"));

    public string ContentRoot { get; }

    /// <summary>The definition at <paramref name="relativePath"/> (for example "statemachines/flow.fsm.json"), or null when it cannot be used.</summary>
    public FsmDefinition? Get(string relativePath)
    {
        lock (_gate)
        {
            ForgetFilesIfStale();
            if (_byPath.TryGetValue(relativePath, out var known))
            {
                return known;
            }

            FsmDefinition? definition = null;
            try
            {
                definition = FsmLoader.LoadFile(Resolve(relativePath), relativePath);
            }
            catch (ContentException e)
            {
                ReportOnce(relativePath, e);
            }

            _byPath[relativePath] = definition;
            return definition;
        }
    }

    /// <summary>Makes a definition available under a path without a file (tests, generated machines).</summary>
    public void Add(string relativePath, FsmDefinition definition)
    {
        lock (_gate)
        {
            _byPath[relativePath] = definition;
            _added.Add(relativePath);
        }
    }

    /// <summary>After a request to read the content again, forgets the definitions read from files (not the ones added in code).</summary>
    private void ForgetFilesIfStale()
    {
        if (_generation == ContentGeneration.Current)
        {
            return;
        }

        _generation = ContentGeneration.Current;
        foreach (var path in _byPath.Keys.Where(p => !_added.Contains(p)).ToList())
        {
            _byPath.Remove(path);
        }

        _reported.Clear();
    }

    /// <summary>Forgets everything loaded, so files are read again (after content changed on disk).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _byPath.Clear();
            _reported.Clear();
        }
    }

    internal void ReportOnce(string relativePath, ContentException e)
    {
        lock (_gate)
        {
            if (_reported.Add(relativePath))
            {
                Log.Error($"state machine file refused: {e.Message}");
            }
        }
    }

    private string Resolve(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(ContentRoot, relativePath));
        var root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(relativePath) || !full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new ContentException(new ContentError(relativePath, JsonText.Root, $"expected a path inside the content folder {ContentRoot}"));
        }

        return full;
    }
}
