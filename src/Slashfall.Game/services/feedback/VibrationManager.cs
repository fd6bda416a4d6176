using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Feedback;

/// <summary>
/// Haptic feedback for the scene's buttons and state machines, which call these by name: nine preset
/// patterns and one strong pulse for explosions. Each call plays one effect and returns at once.
/// </summary>
public class VibrationManager : Component
{
    private static IHapticsPlayer? Player => GameServices.Current.Haptics;

    public virtual void SelectionButton() => Player?.PlayPreset(HapticPattern.Selection);

    public virtual void SuccessButton() => Player?.PlayPreset(HapticPattern.Success);

    public virtual void WarningButton() => Player?.PlayPreset(HapticPattern.Warning);

    public virtual void FailureButton() => Player?.PlayPreset(HapticPattern.Failure);

    public virtual void RigidButton() => Player?.PlayPreset(HapticPattern.RigidImpact);

    public virtual void SoftButton() => Player?.PlayPreset(HapticPattern.SoftImpact);

    public virtual void LightButton() => Player?.PlayPreset(HapticPattern.LightImpact);

    public virtual void MediumButton() => Player?.PlayPreset(HapticPattern.MediumImpact);

    public virtual void HeavyButton() => Player?.PlayPreset(HapticPattern.HeavyImpact);

    /// <summary>The largest amplitude at a low frequency.</summary>
    public virtual void Explosion() => Player?.PlayEmphasis(1.0f, 0.12f);
}
