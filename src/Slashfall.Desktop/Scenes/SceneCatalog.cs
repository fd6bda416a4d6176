using Slashfall.Desktop.Scenes.Demo;
using Slashfall.Engine;

namespace Slashfall.Desktop.Scenes;

/// <summary>The scenes the executable can start with, by name (names compare without regard to case).</summary>
internal sealed class SceneCatalog
{
    private readonly Dictionary<string, Func<SceneLaunch, Scene>> _builders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The scene a plain start opens.</summary>
    public const string DefaultScene = DemoScene.SceneName;

    public SceneCatalog()
    {
        Add(DemoScene.SceneName, DemoScene.Build);
    }

    public IEnumerable<string> Names => _builders.Keys.Order(StringComparer.OrdinalIgnoreCase);

    public void Add(string name, Func<SceneLaunch, Scene> build) => _builders[name] = build;

    /// <summary>Builds the named scene; false with a message naming the known scenes if there is no such scene.</summary>
    public bool TryBuild(string name, SceneLaunch launch, out Scene? scene, out string? error)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            scene = null;
            error = $"no scene named '{name}'; known scenes: {string.Join(", ", Names)}";
            return false;
        }

        scene = build(launch);
        error = null;
        return true;
    }
}
