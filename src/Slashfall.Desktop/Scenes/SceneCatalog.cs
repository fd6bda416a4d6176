using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Loading;

namespace Slashfall.Desktop.Scenes;

/// <summary>The scenes the executable can start with: every <c>scenes/&lt;name&gt;.scene.json</c> in the content folder.</summary>
internal sealed class SceneCatalog
{
    /// <summary>The scene a plain start opens.</summary>
    public const string DefaultScene = "level1";

    /// <summary>
    /// Objects of cut bodies whose halves one frame builds (an enemy has ten): a stroke through a
    /// crowd lands three enemies a frame, so no frame pays for the whole crowd at once.
    /// </summary>
    public const int CutObjectsPerFrame = 30;

    private const string Suffix = ".scene.json";

    private readonly string _contentDirectory;

    public SceneCatalog(string contentDirectory) => _contentDirectory = Path.GetFullPath(contentDirectory);

    /// <summary>Scene names found in the content folder, in order.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var folder = Path.Combine(_contentDirectory, "scenes");
            if (!Directory.Exists(folder))
            {
                return [];
            }

            return [.. Directory.EnumerateFiles(folder, "*" + Suffix, SearchOption.AllDirectories)
                .Select(path => Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/')[..^Suffix.Length])
                .Order(StringComparer.Ordinal)];
        }
    }

    /// <summary>Loads the named scene; false with a message when there is no such scene or its file does not load.</summary>
    public bool TryBuild(string name, SceneLaunch launch, out Scene? scene, out string? error) => TryBuild(name, launch, null, out scene, out error);

    /// <summary>As <see cref="TryBuild(string, SceneLaunch, out Scene?, out string?)"/>, calling <paramref name="prepare"/> on the empty scene before its content loads (services the components find at creation).</summary>
    public bool TryBuild(string name, SceneLaunch launch, Action<Scene>? prepare, out Scene? scene, out string? error)
    {
        scene = null;
        var names = Names;
        var match = names.FirstOrDefault(n => string.Equals(n, name, StringComparison.Ordinal))
            ?? names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        if (match is null)
        {
            error = names.Count == 0
                ? $"no scene named '{name}': there are no scenes in {Path.Combine(_contentDirectory, "scenes")}"
                : $"no scene named '{name}'; known scenes: {string.Join(", ", names)}";
            return false;
        }

        // Machine files name the game's actions and components; make sure both are known before they load.
        FsmTypeRegistry.RegisterAssembly(typeof(Slashfall.Game.Platform.GameServices).Assembly);
        if (FsmLibrary.Default.ContentRoot != _contentDirectory)
        {
            FsmLibrary.Default = new FsmLibrary(_contentDirectory);
        }

        var loaded = new Scene(match);
        loaded.Deliveries.FrameBudget = CutObjectsPerFrame;
        prepare?.Invoke(loaded);
        LaunchGlobals.Apply(loaded, launch);
        var result = ContentScene.Open(loaded, new ContentFolder(_contentDirectory), match);
        if (!result.Succeeded)
        {
            error = $"scene '{match}' did not load: {result.Error}";
            return false;
        }

        scene = loaded;
        error = null;
        return true;
    }
}
