using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Game.Hazards;

/// <summary>
/// A laser emitter. Every frame it casts along its forward axis, draws its two-point beam to the first
/// surface of <see cref="hitLayer"/> (or to <see cref="MaxLength"/>), puts the hit effect at the end,
/// tiles the beam's "_MainTex" and "_Noise" by its length (one frame late) and invokes
/// <see cref="OnPlayerHit"/> in every frame whose first hit is tagged "Player". The level's state
/// machines switch it off for good with <see cref="DisablePrepare"/>.
/// </summary>
public sealed class ObstacleLaser : Component
{
    private const string PlayerTag = "Player";
    private const string MainTextureSlot = "_MainTex";
    private const string NoiseTextureSlot = "_Noise";

    /// <summary>Placed at the end of the beam; its particle systems show the impact.</summary>
    public GameObject? HitEffect;

    /// <summary>How far off the surface, along its normal, the hit effect sits.</summary>
    public float HitOffset;

    /// <summary>True: the hit effect takes the emitter's rotation; false: it faces along the surface normal.</summary>
    public bool useLaserRotation;

    /// <summary>Range of the beam in world units.</summary>
    public float MaxLength;

    /// <summary>Layers whose colliders stop the beam.</summary>
    public int hitLayer;

    /// <summary>Main texture repeats per world unit of beam.</summary>
    public float MainTextureLength = 1f;

    /// <summary>Noise texture repeats per world unit of beam.</summary>
    public float NoiseTextureLength = 1f;

    /// <summary>Called in every frame in which the beam's first hit is the player.</summary>
    public SceneEvent OnPlayerHit = new();

    private LineRenderer? Laser;

    // x, y: main texture tiling; z, w: noise texture tiling. Written after the texture scales are set,
    // so the tiling follows the beam's length one frame late.
    private Vector4 Length = Vector4.One;
    private bool LaserSaver;
    private bool UpdateSaver;
    private ParticleSystem[] Effects = [];
    private ParticleSystem[] Hit = [];

    /// <summary>The tiling worked out from the beam's length so far (x, z along the beam).</summary>
    internal Vector4 TextureLength => Length;

    /// <summary>The beam is frozen and hidden.</summary>
    internal bool IsDisabled => UpdateSaver;

    protected override void Start()
    {
        Laser = GetComponent<LineRenderer>();
        Effects = [.. GameObject.GetComponentsInChildren<ParticleSystem>()];
        Hit = HitEffect.IsAlive() ? [.. HitEffect.GetComponentsInChildren<ParticleSystem>()] : [];
    }

    protected override void Update()
    {
        if (Laser.IsAlive() && Laser.Material is { } material)
        {
            material.SetTextureScale(MainTextureSlot, new Vector2(Length.X, Length.Y));
            material.SetTextureScale(NoiseTextureSlot, new Vector2(Length.Z, Length.W));
        }

        if (!Laser.IsAlive() || UpdateSaver)
        {
            return;
        }

        var from = Transform.Position;
        var forward = Transform.Forward;
        Laser.PositionCount = 2;
        Laser.SetPosition(0, from);

        if (Scene.Physics().Raycast(from, forward, out var hit, MaxLength, hitLayer))
        {
            Laser.SetPosition(1, hit.Point);
            if (HitEffect.IsAlive())
            {
                var effect = HitEffect.Transform;
                effect.Position = hit.Point + (hit.Normal * HitOffset);
                if (useLaserRotation)
                {
                    effect.Rotation = Transform.Rotation;
                }
                else
                {
                    effect.LookAt(hit.Point + hit.Normal);
                }
            }

            PlayAll(Effects);
            var length = Vector3.Distance(from, hit.Point);
            Length.X = MainTextureLength * length;
            Length.Z = NoiseTextureLength * length;

            if (hit.Collider!.CompareTag(PlayerTag))
            {
                OnPlayerHit.Invoke();
            }
        }
        else
        {
            var end = from + (forward * MaxLength);
            Laser.SetPosition(1, end);
            if (HitEffect.IsAlive())
            {
                HitEffect.Transform.Position = end;
            }

            StopAll(Hit);
            var length = Vector3.Distance(from, end);
            Length.X = MainTextureLength * length;
            Length.Z = NoiseTextureLength * length;
        }

        if (!Laser.Enabled && !LaserSaver)
        {
            LaserSaver = true;
            Laser.Enabled = true;
        }
    }

    /// <summary>Switches the beam off for good: line hidden, emitter effects stopped, no more hits.</summary>
    public void DisablePrepare()
    {
        if (Laser.IsAlive())
        {
            Laser.Enabled = false;
        }

        UpdateSaver = true;
        StopAll(Effects);
    }

    private static void PlayAll(ParticleSystem[] systems)
    {
        foreach (var system in systems)
        {
            if (system.IsAlive() && !system.IsPlaying)
            {
                system.Play();
            }
        }
    }

    private static void StopAll(ParticleSystem[] systems)
    {
        foreach (var system in systems)
        {
            if (system.IsAlive() && system.IsPlaying)
            {
                system.Stop();
            }
        }
    }
}
