using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Scenes;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// F9: reads the content again and starts the current level over with it, for editing levels while
/// the game runs. A game started from a build inside the repository first takes the content files
/// that changed in the source tree (the build runs on its own copy of them). Every cached template
/// and state machine is forgotten, and the scene is loaded again from its file; the game flow then
/// starts at the level that was being played (the title stays the title).
/// </summary>
internal static class ContentReloadKey
{
    public const Key ReloadKey = Key.F9;

    /// <summary>The game flow's machine and its level number variable.</summary>
    private const string FlowMachine = "Game Flow";
    private const string LevelVariable = "level";

    public static void Reload(Scene scene, string? sourceContent)
    {
        if (SceneReloader.Of(scene) is not { } reloader)
        {
            Log.Warning("F9: this scene was not loaded from a content file, so its content cannot be read again");
            return;
        }

        var root = reloader.Content.Root;
        var copied = sourceContent is not null && !SamePath(sourceContent, root) ? ContentCopy.Newer(sourceContent, root) : 0;
        var level = CurrentLevel(scene);
        if (level > 0)
        {
            FsmSystem.Of(scene).Globals.GetOrAdd<FsmInt>(LaunchGlobals.LaunchLevel).Value = level;
        }

        ContentGeneration.Advance();
        reloader.Request();
        Log.Info(copied > 0
            ? $"F9: content read again ({copied} changed files taken from {sourceContent}); {(level > 0 ? $"level {level} starts over" : "the scene starts over")}"
            : $"F9: content read again; {(level > 0 ? $"level {level} starts over" : "the scene starts over")}");
    }

    /// <summary>The source tree's content folder when the game runs from a build inside the repository.</summary>
    public static string? SourceContentFolder() => SourceContent.Find(AppContext.BaseDirectory);

    /// <summary>The level being played, or 0 on the title (or in a scene without the game flow).</summary>
    private static int CurrentLevel(Scene scene)
    {
        var flow = scene.FindComponents<StateMachine>().FirstOrDefault(m => m.machineName == FlowMachine);
        if (flow is null || flow.ActiveStateName is null or "Boot" or "Title")
        {
            return 0;
        }

        return flow.GetVariable<FsmInt>(LevelVariable)?.Value ?? 0;
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
}
