using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;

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
    private PhysicsWorld? _physics;
    private bool _zapped;

    // What the last frame wrote, so an unchanged beam does not write the same values again.
    private Material? _tiled;
    private int _tiledVersion;
    private Vector4 _tiledLength;
    private Transform? _placed;
    private int _placedVersion;
    private Vector3 _placedPoint;
    private Vector3 _placedNormal;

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

    // Dark again: the next time the beam shows it zaps again (a blinking laser zaps each time it lights).
    protected override void OnDisable() => _zapped = false;

    protected override void Update() => Beam();

    /// <summary>This frame's beam: tiling from last frame, the cast, the line, the hit effect, the player test.</summary>
    internal void Beam()
    {
        if (Laser.IsAlive() && Laser.Material is { } material)
        {
            ApplyTiling(material);
        }

        if (!Laser.IsAlive() || UpdateSaver)
        {
            return;
        }

        var from = Transform.Position;
        var forward = Transform.Forward;
        Laser.PositionCount = 2;
        Laser.SetPosition(0, from);

        _physics ??= Scene.Physics();
        if (_physics.Raycast(from, forward, out var hit, MaxLength, hitLayer))
        {
            Laser.SetPosition(1, hit.Point);
            if (HitEffect.IsAlive())
            {
                PlaceHitEffect(HitEffect.Transform, hit.Point, hit.Normal);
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

        Zap();
    }

    /// <summary>The beam's sound, once each time it shows.</summary>
    private void Zap()
    {
        var shown = Laser!.Enabled;
        if (shown && !_zapped)
        {
            SoundCues.Of(Scene).Play(SoundCue.Laser, Transform.Position);
        }

        _zapped = shown;
    }

    /// <summary>
    /// Sets both texture scales to the tiling worked out last frame. When the material is the one
    /// tiled last frame, untouched since, and the tiling has not changed, it already holds exactly
    /// these scales, and writing them again would change nothing.
    /// </summary>
    private void ApplyTiling(Material material)
    {
        if (ReferenceEquals(material, _tiled) && material.Version == _tiledVersion && Length == _tiledLength)
        {
            return;
        }

        material.SetTextureScale(MainTextureSlot, new Vector2(Length.X, Length.Y));
        material.SetTextureScale(NoiseTextureSlot, new Vector2(Length.Z, Length.W));
        _tiled = material;
        _tiledVersion = material.Version;
        _tiledLength = Length;
    }

    /// <summary>
    /// Puts the hit effect off the surface and turns it. When it has not moved since it was placed
    /// here last frame for the same hit, it already stands exactly so.
    /// </summary>
    private void PlaceHitEffect(Transform effect, Vector3 point, Vector3 normal)
    {
        if (effect.Version == _placedVersion && ReferenceEquals(effect, _placed) && point == _placedPoint && normal == _placedNormal && !useLaserRotation)
        {
            return;
        }

        effect.Position = point + (normal * HitOffset);
        if (useLaserRotation)
        {
            effect.Rotation = Transform.Rotation;
        }
        else
        {
            effect.LookAt(point + normal);
        }

        _placed = effect;
        _placedVersion = effect.Version;
        _placedPoint = point;
        _placedNormal = normal;
    }

    /// <summary>Switches the beam off for good: line hidden, emitter effects stopped, no more hits; it winds down audibly if it was showing.</summary>
    public void DisablePrepare()
    {
        // Only a beam that shows, and only once: a dark blinking laser switched off makes no sound.
        if (!UpdateSaver && Laser.IsAlive() && Laser.Enabled && GameObject.ActiveInHierarchy)
        {
            SoundCues.Of(Scene).Play(SoundCue.LaserOff, Transform.Position);
        }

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
