namespace Slashfall.Game.Platform;

/// <summary>The haptics player's nine preset patterns.</summary>
public enum HapticPattern
{
    Selection,
    Success,
    Warning,
    Failure,
    RigidImpact,
    SoftImpact,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}

/// <summary>Plays haptic effects. Calls return at once; an effect still playing is not stopped.</summary>
public interface IHapticsPlayer
{
    void PlayPreset(HapticPattern pattern);

    /// <summary>One short transient; amplitude and frequency on a scale from 0 to 1.</summary>
    void PlayEmphasis(float amplitude, float frequency);
}
