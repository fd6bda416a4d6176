namespace Slashfall.Engine.UI;

/// <summary>
/// A light flash of the HUD's edge: how a haptic pattern shows on a machine with no motor to
/// buzz. <see cref="Intensity"/> (0..1) rises at once on <see cref="Pulse"/> and fades over the
/// pulse's length in real time; the renderer draws it as a thin glow round the screen. It never
/// moves the camera or the game.
/// </summary>
public sealed class HudPulse(Scene scene) : ISceneSystem
{
    private static readonly Func<Scene, HudPulse> Create = static s => new HudPulse(s);

    private double _startedAt = double.NegativeInfinity;
    private float _strength;
    private float _seconds = 1f;

    public int Order => 310;

    /// <summary>Pulses played so far (for tests and diagnostics).</summary>
    public int Count { get; private set; }

    /// <summary>How bright the edge glow is now, 0 when no pulse runs.</summary>
    public float Intensity
    {
        get
        {
            var t = (float)((scene.Time.UnscaledTime - _startedAt) / _seconds);
            return t is >= 0f and < 1f ? _strength * (1f - t) : 0f;
        }
    }

    /// <summary>The scene's HUD pulse, created on first use.</summary>
    public static HudPulse Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>Starts a pulse of <paramref name="strength"/> (0..1) fading over <paramref name="seconds"/>; a brighter running one is kept.</summary>
    public void Pulse(float strength, float seconds)
    {
        strength = Math.Clamp(float.IsFinite(strength) ? strength : 0f, 0f, 1f);
        if (strength <= 0f || !(seconds > 0f) || !float.IsFinite(seconds))
        {
            return;
        }

        Count++;
        if (Intensity > strength)
        {
            return;
        }

        _strength = strength;
        _seconds = seconds;
        _startedAt = scene.Time.UnscaledTime;
    }
}
