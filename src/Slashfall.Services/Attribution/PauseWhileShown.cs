using Slashfall.Engine;

namespace Slashfall.Services.Attribution;

/// <summary>
/// Holds game time still while its object lives: a question on screen must not let a level's
/// hazards run on unanswered. Held again late in every frame, after the level's own machines have
/// run, so a level that starts under it and unpauses itself stays still all the same; the pause
/// layer goes back to what it was when the object goes.
/// </summary>
public sealed class PauseWhileShown : Component
{
    private bool _pausedBefore;

    protected override void Awake()
    {
        _pausedBefore = Scene.TimeScales.Paused;
        Scene.TimeScales.Paused = true;
    }

    protected override void LateUpdate() => Scene.TimeScales.Paused = true;

    protected override void OnDestroy() => Scene.TimeScales.Paused = _pausedBefore;
}
