using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering.Particles;

/// <summary>
/// Emits, moves and ages particles in the engine (every frame, on game time, so slow motion slows
/// them); the desktop draws each one as a camera-facing square. A system plays for
/// <see cref="duration"/> seconds per cycle, emitting <see cref="rateOverTime"/> particles per second
/// plus its <see cref="bursts"/>, and repeats while <see cref="looping"/>. Particles live in a pool
/// of at most <see cref="maxParticles"/>; when it is full new ones are skipped. The pool starts at
/// what the emission can keep alive at once (a missile's exhaust needs a few dozen of the thousand
/// it may have) and doubles in the rare case that is not enough, so a system copied into the scene
/// costs little, and steady frames allocate nothing.
/// </summary>
public sealed partial class ParticleSystem : Component, IRegistered
{
    /// <summary>Length of one cycle in seconds.</summary>
    public float duration = 5f;

    public bool looping = true;

    /// <summary>Start playing at the first frame, and again whenever the system becomes enabled and active.</summary>
    public bool playOnAwake = true;

    public FloatRange startLifetime = new(5f);

    public FloatRange startSpeed = new(5f);

    public FloatRange startSize = new(1f);

    public Color startColor = Color.White;

    /// <summary>Multiple of the world's gravity (9.81 units/s² down) acting on the particles.</summary>
    public float gravityModifier;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    public ParticleScalingMode scalingMode = ParticleScalingMode.Local;

    /// <summary>Size of the particle pool.</summary>
    public int maxParticles = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;

    public ParticleBurst[] bursts = [];

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle = 25f;

    /// <summary>Radius of the cone's base or of the sphere.</summary>
    public float shapeRadius = 1f;

    /// <summary>Colour multiplied over the start colour across each particle's life; null for none.</summary>
    public Gradient? colorOverLifetime;

    /// <summary>Size at death as a multiple of the start size, reached linearly over the particle's life.</summary>
    public float endSizeMultiplier = 1f;

    /// <summary>Colours and textures every particle (a soft dot when it has no texture).</summary>
    public Material? material;

    /// <summary>Seed of the system's own random numbers (read when the first particle is emitted), so a run can be repeated exactly.</summary>
    public int randomSeed = 1;

    private const float Gravity = 9.81f;

    private Particle[] _particles = [];
    private int _poolLimit;
    private int[] _burstsDone = [];
    private Random? _random;
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;
    private int _registryIndex = -1;

    int IRegistered.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>Started and not stopped: emitting, or a finished cycle's particles still alive.</summary>
    public bool IsPlaying => _playing;

    /// <summary>New particles are being emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Playing or still has particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>The live particles, positions in simulation space (see <see cref="WorldPosition"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a stopped system from the beginning of its cycle; a playing system goes on.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }

        EnsurePool();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        Array.Clear(_burstsDone);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var frame = SpawnFrame();
        for (var i = 0; i < count; i++)
        {
            Spawn(frame);
        }
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds (the frame's update does this with game time).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        EnsurePool();
        Age(deltaTime);
        if (_emitting)
        {
            EmitOverTime(deltaTime);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>World position of a particle of this system.</summary>
    public Vector3 WorldPosition(in Particle particle) =>
        simulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(particle.Position, SimulationMatrix) : particle.Position;

    /// <summary>A particle's colour now: start colour times the colour over its life.</summary>
    public Color ColorOf(in Particle particle)
    {
        var c = particle.StartColor;
        if (colorOverLifetime is null)
        {
            return c;
        }

        var g = colorOverLifetime.Evaluate(particle.NormalizedAge);
        return new Color(c.R * g.R, c.G * g.G, c.B * g.B, c.A * g.A);
    }

    /// <summary>A particle's world size now: start size, size over life and the scaling mode's scale.</summary>
    public float SizeOf(in Particle particle) =>
        particle.StartSize * (1f + ((endSizeMultiplier - 1f) * particle.NormalizedAge)) * SizeScale;

    /// <summary>The scale the scaling mode lets through to particle sizes.</summary>
    public float SizeScale => scalingMode switch
    {
        ParticleScalingMode.Hierarchy => Average(Transform.LossyScale),
        ParticleScalingMode.Local => Average(Transform.LocalScale),
        _ => 1f,
    };

    /// <summary>From simulation space to the world, as the scaling mode sees the object's placement.</summary>
    public Matrix4x4 SimulationMatrix => scalingMode switch
    {
        ParticleScalingMode.Hierarchy => Transform.LocalToWorldMatrix,
        ParticleScalingMode.Local => Matrix4x4.CreateScale(Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position),
        _ => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position),
    };

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Scene).Add(this);

        // The first time waits for Start, so code that adds the system can still turn this off.
        if (playOnAwake && Started)
        {
            Play();
        }
    }

    protected internal override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => RenderWorld.Of(Scene).Remove(this);

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private static float Average(Vector3 v) => (MathF.Abs(v.X) + MathF.Abs(v.Y) + MathF.Abs(v.Z)) / 3f;

    private void EnsurePool()
    {
        _poolLimit = Math.Max(0, maxParticles);
        if (_particles.Length > _poolLimit || (_particles.Length == 0 && _poolLimit > 0))
        {
            Array.Resize(ref _particles, Math.Min(_poolLimit, Math.Max(_count, ExpectedPeak())));
            _count = Math.Min(_count, _particles.Length);
        }

        if (_burstsDone.Length != bursts.Length)
        {
            _burstsDone = new int[bursts.Length];
        }
    }

    /// <summary>
    /// How many particles the emission keeps alive at most, with room for a frame's worth of
    /// uneven emission: the rate over the longest life plus every burst of a cycle.
    /// </summary>
    private int ExpectedPeak()
    {
        var lifetime = MathF.Max(startLifetime.min, startLifetime.max);
        var fromRate = float.IsFinite(lifetime) && float.IsFinite(rateOverTime) ? MathF.Max(0f, rateOverTime) * MathF.Max(0f, lifetime) * 1.25f : float.MaxValue;
        long fromBursts = 0;
        foreach (var burst in bursts)
        {
            fromBursts += (long)Math.Max(0, burst.count) * Math.Max(1, burst.cycles);
        }

        var peak = Math.Min(fromRate, int.MaxValue / 2f) + fromBursts + 8;
        return peak >= _poolLimit ? _poolLimit : (int)peak;
    }

    /// <summary>Doubles the pool up to the limit taken at play; false when it is already that big.</summary>
    private bool GrowPool()
    {
        if (_particles.Length >= _poolLimit)
        {
            return false;
        }

        Array.Resize(ref _particles, (int)Math.Min(_poolLimit, Math.Max(16L, _particles.Length * 2L)));
        return true;
    }
}
