using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Content;

/// <summary>A scene component whose <see cref="Reload"/> starts the scene over (a "play again" button, a state machine).</summary>
public sealed class ReloadScene : Component
{
    /// <summary>Starts the scene over from its file at the end of this frame; logs a warning when the scene was not loaded from one.</summary>
    public void Reload()
    {
        if (SceneReloader.Of(Scene) is { } reloader)
        {
            reloader.Request();
            return;
        }

        Log.Warning($"{this}: this scene was not loaded from a content file, so it cannot be started over", this);
    }
}
