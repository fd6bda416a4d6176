namespace Slashfall.Engine.Hosting;

/// <summary>
/// How the game asks for its window: fullscreen or not. The settings screen and the fullscreen keys
/// write <see cref="Fullscreen"/>; the window follows it at the next frame it draws. Headless runs
/// keep the wish and show nothing.
/// </summary>
public sealed class DisplayMode : ISceneSystem
{
    private static readonly Func<Scene, DisplayMode> Create = static _ => new DisplayMode();

    public int Order => 10_000;

    /// <summary>Whether the window should cover the screen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The scene's display mode, created on first use.</summary>
    public static DisplayMode Of(Scene scene) => scene.GetOrAddSystem(Create);
}
