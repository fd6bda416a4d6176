using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Effects;

namespace Slashfall.Game.Hazards;

/// <summary>
/// Jolts the camera for an impact: an explosion (played as soon as its object appears) or the hero
/// being hit (played by the hero's state machine). The player's "reduce motion" setting can turn
/// camera shakes off.
/// </summary>
public sealed class ImpactFeedback : Component
{
    /// <summary>How far the camera is thrown, in world units.</summary>
    public float shakeStrength = 0.15f;

    /// <summary>How long the shake lasts, in real seconds.</summary>
    public float shakeSeconds = 0.4f;

    /// <summary>Play as soon as the object becomes active.</summary>
    public bool playOnEnable;

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    /// <summary>The sound of the impact, played with the shake.</summary>
    public SoundCue sound = SoundCue.Explosion;

    /// <summary>Shakes the camera once, with the impact's sound.</summary>
    public void Play()
    {
        CameraShake.Of(Scene).Shake(shakeStrength, shakeSeconds);
        SoundCues.Of(Scene).Play(sound, Transform.Position);
    }
}
