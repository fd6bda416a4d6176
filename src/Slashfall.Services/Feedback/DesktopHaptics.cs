using System.Globalization;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;

namespace Slashfall.Services.Feedback;

/// <summary>
/// Haptics on a desktop: there is no motor, so each effect shakes the camera briefly in proportion
/// to its strength and logs one line. Turned off by a setting.
/// </summary>
public sealed class DesktopHaptics(Scene scene, bool enabled = true) : IHapticsPlayer
{
    private readonly CameraShake _shake = scene.GetOrAddSystem(static s => new CameraShake(s));

    public bool Enabled { get; set; } = enabled;

    public void PlayPreset(HapticPattern pattern)
    {
        if (!Enabled)
        {
            return;
        }

        var (strength, seconds) = Strength(pattern);
        Log.Info($"haptics: {pattern}");
        _shake.Shake(strength, seconds);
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

        // A low frequency reads as a longer, heavier thump.
        _shake.Shake(0.25f * amplitude, 0.1f + (0.3f * (1f - frequency)));
    }

    /// <summary>Shake strength in world units and length in seconds for each preset.</summary>
    internal static (float Strength, float Seconds) Strength(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Selection => (0.01f, 0.05f),
        HapticPattern.LightImpact => (0.02f, 0.08f),
        HapticPattern.SoftImpact => (0.03f, 0.1f),
        HapticPattern.Success => (0.04f, 0.15f),
        HapticPattern.MediumImpact => (0.05f, 0.12f),
        HapticPattern.Warning => (0.06f, 0.2f),
        HapticPattern.RigidImpact => (0.07f, 0.1f),
        HapticPattern.Failure => (0.08f, 0.25f),
        HapticPattern.HeavyImpact => (0.1f, 0.15f),
        _ => (0.02f, 0.1f),
    };
}
