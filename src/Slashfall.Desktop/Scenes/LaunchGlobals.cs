using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Desktop.Scenes;

/// <summary>
/// Hands the launch flags to the scene's state machines as global variables, set before the scene's
/// machines are built: "launchLevel" is the level number to play from (0: the saved one); the
/// developer menu's "devMenu" (F6 opens it), "devReset" (start from a fresh save) and
/// "devAddCoins" (coins added at start).
/// </summary>
internal static class LaunchGlobals
{
    public const string LaunchLevel = "launchLevel";

    public static void Apply(Scene scene, SceneLaunch launch)
    {
        var globals = FsmSystem.Of(scene).Globals;
        globals.GetOrAdd<FsmInt>(LaunchLevel).Value = launch.Level ?? 0;
        globals.GetOrAdd<FsmBool>("devMenu").Value = launch.Dev.Menu;
        globals.GetOrAdd<FsmBool>("devReset").Value = launch.Dev.Reset;
        globals.GetOrAdd<FsmInt>("devAddCoins").Value = launch.Dev.AddCoins;
    }
}
