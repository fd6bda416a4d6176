using System.Globalization;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.UI;
using Slashfall.Game.Platform;

namespace Slashfall.Services.Feedback;

/// <summary>
/// Haptics on a desktop. With a gamepad connected each effect runs its motors; without one it is a
/// light pulse of the HUD's edge. Either way one line is logged, and the camera never moves: the
/// camera shake belongs to impacts (see <see cref="Engine.Effects.CameraShake"/>). Turned off by a
/// setting.
/// </summary>
public sealed class DesktopHaptics(Scene scene, IGamepadRumble? gamepad = null, bool enabled = true) : IHapticsPlayer
{
    private readonly HudPulse _pulse = HudPulse.Of(scene);

    public bool Enabled { get; set; } = enabled;

    public void PlayPreset(HapticPattern pattern)
    {
        if (!Enabled)
        {
            return;
        }

        var (strength, seconds) = Strength(pattern);
        Log.Info($"haptics: {pattern}");
        Play(strength, strength * 0.5f, seconds);
    }

    public void PlayEmphasis(float amplitude, float frequency)
    {
        if (!Enabled)
        {
            return;
        }

        amplitude = Math.Clamp(float.IsFinite(amplitude) ? amplitude : 0f, 0f, 1f);
        frequency = Math.Clamp(float.IsFinite(frequency) ? frequency : 0f, 0f, 1f);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"haptics: emphasis amplitude {amplitude:0.##} frequency {frequency:0.##}"));

        // A low frequency is the heavy motor and a longer thump; a high one the light motor.
        Play(amplitude * (1f - frequency), amplitude * frequency, 0.1f + (0.3f * (1f - frequency)));
    }

    /// <summary>Strength (0..1) and length in seconds of each preset.</summary>
    internal static (float Strength, float Seconds) Strength(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Selection => (0.1f, 0.05f),
        HapticPattern.LightImpact => (0.2f, 0.08f),
        HapticPattern.SoftImpact => (0.3f, 0.1f),
        HapticPattern.Success => (0.4f, 0.15f),
        HapticPattern.MediumImpact => (0.5f, 0.12f),
        HapticPattern.Warning => (0.6f, 0.2f),
        HapticPattern.RigidImpact => (0.7f, 0.1f),
        HapticPattern.Failure => (0.8f, 0.25f),
        HapticPattern.HeavyImpact => (1f, 0.15f),
        _ => (0.2f, 0.1f),
    };

    private void Play(float low, float high, float seconds)
    {
        if (gamepad is { IsConnected: true })
        {
            gamepad.Rumble(low, high, seconds);
            return;
        }

        // The glow is kept faint: it is a hint that something was felt, not a flash.
        _pulse.Pulse(0.35f * Math.Max(low, high), Math.Max(seconds, 0.12f));
    }
}
