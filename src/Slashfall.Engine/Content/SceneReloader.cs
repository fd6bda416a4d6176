namespace Slashfall.Engine.Content;

/// <summary>
/// Starts a scene loaded from a content file over again: on request, every object of the scene is
/// destroyed at the end of the frame, and at the next frame the file is loaded again into the same
/// scene, so the fresh objects never meet the old ones (singletons, triggers, names). The clock,
/// state-machine globals and physics settings stay. Whoever loads the scene adds this system.
/// </summary>
public sealed class SceneReloader(Scene scene, ContentFolder content, string sceneName) : ISceneSystem
{
    private bool _requested;
    private bool _loadPending;

    /// <summary>Before physics, so a reload's first frame already simulates the fresh objects.</summary>
    public int Order => -100;

    public string SceneName { get; } = sceneName;

    /// <summary>The content folder the scene is read from.</summary>
    public ContentFolder Content => content;

    /// <summary>Times the scene was loaded again.</summary>
    public int Reloads { get; private set; }

    /// <summary>The reloader of <paramref name="scene"/> if one was added, else null.</summary>
    public static SceneReloader? Of(Scene scene) => scene.GetSystem<SceneReloader>();

    /// <summary>Adds a reloader for <paramref name="sceneName"/> of <paramref name="content"/> to <paramref name="scene"/>.</summary>
    public static SceneReloader AddTo(Scene scene, ContentFolder content, string sceneName) =>
        scene.GetOrAddSystem(s => new SceneReloader(s, content, sceneName));

    /// <summary>Raised when the scene is about to start over, before its objects go: systems that keep scene objects let go of them here.</summary>
    public event Action? StartingOver;

    /// <summary>Asks for a reload; several requests in one frame make one reload.</summary>
    public void Request() => _requested = true;

    void ISceneSystem.FixedStep(float fixedDeltaTime) => LoadIfPending();

    void ISceneSystem.AfterRoutines() => LoadIfPending();

    void ISceneSystem.EndOfFrame()
    {
        if (!_requested)
        {
            return;
        }

        _requested = false;
        StartingOver?.Invoke();
        foreach (var root in scene.Roots.ToArray())
        {
            scene.Destroy(root);
        }

        _loadPending = true;
    }

    private void LoadIfPending()
    {
        if (!_loadPending)
        {
            return;
        }

        _loadPending = false;
        Reloads++;
        content.LoadScene(scene, SceneName);
    }
}
