using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Game.Feedback;

namespace Slashfall.Game.Hazards;

/// <summary>
/// Jolts the camera for an impact: an explosion (played as soon as its object appears) or the hero
/// being hit (played by the hero's state machine). The player's "reduce motion" setting can turn
/// camera shakes off. While "reduce flashes" is on (<see cref="FlashSafety"/>) the impact is
/// gentler: a smaller jolt, and its own fire bursts (the one-shot light-adding particle systems on
/// this object and below) burn amber instead of white-hot, dimmer and with fewer particles. Two
/// impacts in one frame at one spot play as one (<see cref="ImpactLedger"/>): the later one still
/// jolts, but makes no sound within <see cref="SameSound"/> of the same sound, and shows no burst
/// within <see cref="SameBurst"/> of a burst already showing.
/// </summary>
public sealed class ImpactFeedback : Component
{
    /// <summary>How far the camera is thrown, in world units.</summary>
    public float shakeStrength = 0.15f;

    /// <summary>How long the shake lasts, in real seconds.</summary>
    public float shakeSeconds = 0.4f;

    /// <summary>Play as soon as the object becomes active.</summary>
    public bool playOnEnable;

    /// <summary>The sound of the impact, played with the shake.</summary>
    public SoundCue sound = SoundCue.Explosion;

    /// <summary>Share of <see cref="shakeStrength"/> kept while "reduce flashes" is on.</summary>
    public float reducedShake = 0.4f;

    /// <summary>Share of a fire burst's light kept while "reduce flashes" is on.</summary>
    public float reducedLight = 0.22f;

    /// <summary>Share of a fire burst's particles kept while "reduce flashes" is on.</summary>
    public float reducedCount = 0.6f;

    /// <summary>Impacts of one frame with the same sound closer than this, in metres, make one sound (the two halves of a cut missile).</summary>
    public const float SameSound = 3f;

    /// <summary>Bursts of one frame closer than this, in metres, show as one (the two halves of a cut missile).</summary>
    public const float SameBurst = 1f;

    // White-hot turned amber: the burst's first, hottest colours lose their blue and some green.
    private static readonly Color AmberTint = new(1f, 0.72f, 0.4f, 1f);

    private readonly List<ParticleSystem> _bursts = [];
    private bool _softened;

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    /// <summary>Shakes the camera once, with the impact's sound.</summary>
    public void Play()
    {
        var reduce = FlashSafety.ReduceFlashes;
        if (reduce)
        {
            SoftenBursts();
        }

        CameraShake.Of(Scene).Shake(reduce ? shakeStrength * reducedShake : shakeStrength, shakeSeconds);
        _bursts.Clear();
        GameObject.GetComponentsInChildren(_bursts);
        _bursts.RemoveAll(static s => s.looping);
        ImpactLedger.Of(Scene).Claim(Time.FrameCount, Transform.Position, sound, SameSound, SameBurst, _bursts.Count > 0, out var sounded, out var burned);
        if (burned)
        {
            HideBursts();
        }

        if (!sounded)
        {
            SoundCues.Of(Scene).Play(sound, Transform.Position);
        }
    }

    /// <summary>This impact's fire joins another's: its own bursts (gathered by <see cref="Play"/>) never start; their first frame is still to come.</summary>
    private void HideBursts()
    {
        foreach (var burst in _bursts)
        {
            burst.playOnAwake = false;
            burst.Stop(clear: true);
        }
    }

    private void SoftenBursts()
    {
        // Once per object: a pooled or replayed impact must not dim itself again each time.
        if (_softened)
        {
            return;
        }

        _softened = true;
        _bursts.Clear();
        GameObject.GetComponentsInChildren(_bursts);
        var light = Math.Clamp(reducedLight, 0f, 1f);
        foreach (var burst in _bursts)
        {
            if (burst.looping || burst.material?.Blend != MaterialBlend.Additive)
            {
                continue;
            }

            var c = burst.startColor;
            burst.startColor = new Color(c.R * AmberTint.R, c.G * AmberTint.G, c.B * AmberTint.B, c.A * light);

            // Fewer particles through a smaller pool: the burst's own list stays the template's.
            if (BurstTotal(burst) is > 0 and var total)
            {
                var kept = (int)MathF.Ceiling(total * Math.Clamp(reducedCount, 0f, 1f));
                burst.maxParticles = Math.Clamp(kept, 1, burst.maxParticles);
            }
        }
    }

    private static int BurstTotal(ParticleSystem system)
    {
        var total = 0;
        foreach (var burst in system.bursts)
        {
            total += burst.count * Math.Max(1, burst.cycles);
        }

        return total;
    }
}
