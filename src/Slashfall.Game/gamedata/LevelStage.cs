using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.UI;

namespace Slashfall.Game.GameData;

/// <summary>
/// The level that is built into the scene now. Building remembers which top-level objects the
/// scene had before, so clearing takes away the level and everything it left behind at the top
/// (cut halves, rope pieces, missiles, debris) and keeps the scene's own objects and the overlay
/// canvases the services put up while the level ran.
/// </summary>
public sealed class LevelStage : ISceneSystem
{
    private readonly Scene _scene;
    private readonly HashSet<GameObject> _before = [];
    private readonly List<GameObject> _scratch = [];

    private LevelStage(Scene scene)
    {
        _scene = scene;

        // A scene that starts over takes every object with it: the next build must not take the
        // fresh scene's objects for things the old level left behind.
        if (SceneReloader.Of(scene) is { } reloader)
        {
            reloader.StartingOver += Forget;
        }
    }

    public int Order => 900;

    /// <summary>The root of the built level; null when none is built.</summary>
    public GameObject? Built { get; private set; }

    /// <summary>Raised when a built level is cleared, before the next one is built (to undo what a level changed outside itself).</summary>
    public event Action? Cleared;

    /// <summary>Raised when a level has been built, with its root and name.</summary>
    public event Action<GameObject, string>? LevelBuilt;

    /// <summary>How many levels were built in this scene so far.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The scene's level stage, made on first use.</summary>
    public static LevelStage Of(Scene scene) => scene.GetOrAddSystem(static s => new LevelStage(s));

    /// <summary>Clears the level built before, then builds <paramref name="record"/>'s template under <paramref name="parent"/>; null (logged) when the record has no template or the template does not build.</summary>
    public GameObject? Build(LevelScriptable record, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(record);
        Clear();
        if (record.levelTemplate is null)
        {
            Log.Error($"level \"{record.levelName}\" has no levelTemplate to build");
            return null;
        }

        return Adopt(record.levelTemplate.Instantiate(_scene, parent), record.levelName);
    }

    /// <summary>Clears the level built before, then runs <paramref name="build"/> to make the new one (a generated level).</summary>
    public GameObject? Build(Func<GameObject?> build, string levelName)
    {
        ArgumentNullException.ThrowIfNull(build);
        Clear();
        return Adopt(build(), levelName);
    }

    /// <summary>Destroys the built level and every top-level object made since it was built, at the end of this frame.</summary>
    public void Clear()
    {
        if (Built is null && _before.Count == 0)
        {
            return;
        }

        if (Built.IsAlive())
        {
            _scene.Destroy(Built);
        }

        _scratch.Clear();
        _scratch.AddRange(_scene.Roots);
        foreach (var root in _scratch)
        {
            if (!_before.Contains(root) && root.GetComponent<UiCanvas>() is null)
            {
                _scene.Destroy(root);
            }
        }

        _scratch.Clear();
        _before.Clear();
        Built = null;
        Cleared?.Invoke();
    }

    private void Forget()
    {
        var hadLevel = Built is not null || _before.Count > 0;
        _before.Clear();
        Built = null;
        if (hadLevel)
        {
            Cleared?.Invoke();
        }
    }

    private GameObject? Adopt(GameObject? root, string levelName)
    {
        // Remember the scene as it is without the level, the new root excluded.
        foreach (var existing in _scene.Roots)
        {
            if (!ReferenceEquals(existing, root) && !_scene.IsPendingDestroy(existing))
            {
                _before.Add(existing);
            }
        }

        if (root is null)
        {
            Log.Error($"level \"{levelName}\" did not build");
            return null;
        }

        if (!root.ActiveSelf)
        {
            root.SetActive(true);
        }

        Built = root;
        BuildCount++;
        LevelBuilt?.Invoke(root, levelName);
        return root;
    }
}
