using Slashfall.Engine;

namespace Slashfall.Game.Hazards;

/// <summary>
/// Slow motion switched by the level's state machines through <see cref="slowDown"/>. While the flag
/// is set game time runs <see cref="slowFactor"/> times slower, and the fixed physics step and the
/// longest accepted frame shrink by the same factor so physics keeps its number of steps per real
/// second. Clearing the flag puts the time scale back to exactly 1. It writes only the slow-motion
/// layer of the scene's <see cref="TimeScaleService"/>, so a pause or a hit-stop on top of it is
/// left alone and comes off onto the speed this component chose.
/// </summary>
public sealed class SlowDown : Component
{
    /// <summary>How many times slower game time runs in slow motion.</summary>
    public float slowFactor = 4f;

    /// <summary>Slow motion is wanted while true; the state machines set and clear it.</summary>
    public bool slowDown;

    private float newTimeScale;

    // Normal speed until the first frame looks at the flag.
    private bool _slowApplied;

    /// <summary>The time scale used in slow motion: the time scale at start divided by the factor.</summary>
    internal float NewTimeScale => newTimeScale;

    // The scale at start is the slow-motion layer's: a hit-stop or pause running then is not part of it.
    protected override void Start() => newTimeScale = Scene.TimeScales.SlowMotion / slowFactor;

    protected override void Update()
    {
        var time = Scene.Time;
        time.Scales.SlowMotion = slowDown ? newTimeScale : 1f;
        if (slowDown == _slowApplied)
        {
            return;
        }

        if (slowDown)
        {
            time.FixedDeltaTime /= slowFactor;
            time.MaximumDeltaTime /= slowFactor;
        }
        else
        {
            time.FixedDeltaTime *= slowFactor;
            time.MaximumDeltaTime *= slowFactor;
        }

        _slowApplied = slowDown;
    }
}
