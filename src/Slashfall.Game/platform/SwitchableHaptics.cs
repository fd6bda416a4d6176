namespace Slashfall.Game.Platform;

/// <summary>
/// Haptics the player can switch off: every effect goes to the real player only while
/// <paramref name="isOn"/> says so (the settings screen's "rumble", read from the stored settings).
/// </summary>
public sealed class SwitchableHaptics(IHapticsPlayer inner, Func<bool> isOn) : IHapticsPlayer
{
    public void PlayPreset(HapticPattern pattern)
    {
        if (isOn())
        {
            inner.PlayPreset(pattern);
        }
    }

    public void PlayEmphasis(float amplitude, float frequency)
    {
        if (isOn())
        {
            inner.PlayEmphasis(amplitude, frequency);
        }
    }
}
