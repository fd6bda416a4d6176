namespace Slashfall.Engine.Hosting;

/// <summary>
/// A scene's request to end the application (a quit key, a menu's exit button). The host checks it
/// after every frame and stops cleanly; tests read <see cref="Requested"/>.
/// </summary>
public sealed class QuitRequest : ISceneSystem
{
    private static readonly Func<Scene, QuitRequest> Create = static _ => new QuitRequest();

    public int Order => 10_000;

    public bool Requested { get; private set; }

    /// <summary>Whether the Escape key ends the application; a game that pauses on Escape turns this off.</summary>
    public bool EscapeQuits { get; set; } = true;

    /// <summary>The scene's quit request, created on first use.</summary>
    public static QuitRequest Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void Quit() => Requested = true;
}
