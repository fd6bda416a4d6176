using System.Numerics;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// A simulated rope on a scene object: a chain of particles in the scene's shared rope solver. The
/// particles are laid along <see cref="path"/> (or straight down by <see cref="length"/>) when the
/// component is created; from then on they live in world space and the object's transform no
/// longer matters. The rope is ready once its particles exist and it is active; it is stepped in
/// every fixed step right after physics. Its connections are the <see cref="RopeConnection"/>
/// components on the same object, in their order.
/// </summary>
public sealed partial class Rope : Component
{
    /// <summary>Points the rope runs through, in this object's local space, first particle first.</summary>
    public List<Vector3> path = [];

    /// <summary>Length of the rope hanging straight down from the object when <see cref="path"/> has fewer than two points.</summary>
    public float length = 1f;

    /// <summary>How many particles the rope is laid out with.</summary>
    public int particles = 10;

    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Share of particle velocity lost per second.</summary>
    public float damping = 0.1f;

    public int substeps = 20;

    public int iterations = 2;

    /// <summary>Mass of one particle at mass multiplier 1, in kilograms.</summary>
    public float particleMass = 0.1f;

    private RopeChain? _chain;

    /// <summary>The rope's particles in the solver; null until they exist.</summary>
    public RopeChain? Chain => _chain;

    /// <summary>True once the particles exist, while the rope is active or after it was split.</summary>
    public bool IsReady => _chain is { IsSimulated: true } or { IsSplit: true };

    /// <summary>True once this rope was cut into two pieces (it is destroyed at the end of that frame).</summary>
    public bool IsSplit => _chain is { IsSplit: true };

    /// <summary>Particle count, 0 while not ready.</summary>
    public int ParticleCount => IsReady ? _chain!.ParticleCount : 0;

    /// <summary>The particle positions for drawing (polyline or tube), first particle first; empty while not ready.</summary>
    public ReadOnlySpan<Vector3> Positions => IsReady ? _chain!.Positions : default;

    /// <summary>The settings the particles are stepped with, from this component's fields.</summary>
    public RopeSettings Settings => new()
    {
        Gravity = gravity,
        Damping = damping,
        Substeps = substeps,
        Iterations = iterations,
        ParticleMass = particleMass,
    };

    /// <summary>
    /// The particle nearest the line of <paramref name="ray"/> and its perpendicular distance to that
    /// line; -1 (and an infinite distance) while the rope is not ready.
    /// </summary>
    public int ClosestParticleToRay(Ray ray, out float distance)
    {
        if (!IsReady || ray.Direction == Vector3.Zero)
        {
            distance = float.PositiveInfinity;
            return -1;
        }

        return _chain!.ClosestParticleToRay(ray.Origin, ray.Direction, out distance);
    }

    /// <summary>The particle nearest <paramref name="point"/>; -1 while the rope is not ready.</summary>
    public int ClosestParticleToPoint(Vector3 point) => IsReady ? _chain!.ClosestParticleToPoint(point) : -1;

    /// <summary>A particle's position at the end of the last step, without interpolation.</summary>
    public Vector3 GetParticlePosition(int particle) => ReadyChain().GetPosition(particle);

    /// <summary>Moves a particle; its velocity stays.</summary>
    public void SetParticlePosition(int particle, Vector3 position) => ReadyChain().SetPosition(particle, position);

    public Vector3 GetParticleVelocity(int particle) => ReadyChain().GetVelocity(particle);

    public void SetParticleVelocity(int particle, Vector3 velocity) => ReadyChain().SetVelocity(particle, velocity);

    /// <summary>How many times its normal mass a particle weighs; 0 or less means held fixed.</summary>
    public float GetMassMultiplier(int particle) => ReadyChain().GetMassMultiplier(particle);

    public void SetMassMultiplier(int particle, float multiplier) => ReadyChain().SetMassMultiplier(particle, multiplier);

    /// <summary>See <see cref="RopeMath.KeepAtDistance"/>.</summary>
    public static void KeepAtDistance(ref Vector3 first, ref Vector3 second, float distance, float stiffness) =>
        RopeMath.KeepAtDistance(ref first, ref second, distance, stiffness);

    /// <summary>The rope connections on this object, in their order (cleared first).</summary>
    public void GetConnections(List<RopeConnection> results)
    {
        results.Clear();
        var components = GameObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is RopeConnection { IsDropped: false, IsDestroyed: false } connection)
            {
                results.Add(connection);
            }
        }
    }

    /// <summary>Lays the particles out again from the fields (for ropes made in code after setting them).</summary>
    public void Rebuild()
    {
        var solver = Scene.Ropes().Solver;
        if (_chain is not null && !_chain.IsSplit)
        {
            solver.Remove(_chain);
        }

        _chain = null;
        Build(solver);
        if (_chain is not null && IsLive)
        {
            solver.Resume(_chain);
        }
    }

    protected internal override void Awake()
    {
        var system = Scene.Ropes();
        if (system.PendingPiece is { } piece)
        {
            system.PendingPiece = null;
            _chain = piece;
            system.Solver.Remove(piece);
            return;
        }

        Build(system.Solver);
    }

    protected internal override void OnEnable()
    {
        var system = Scene.Ropes();
        if (_chain is { IsSimulated: false, IsSplit: false })
        {
            system.Solver.Resume(_chain);
        }

        system.Add(this);
    }

    protected internal override void OnDisable()
    {
        var system = Scene.Ropes();
        system.Remove(this);
        if (_chain is { IsSimulated: true })
        {
            system.Solver.Remove(_chain);
        }
    }

    internal void CountCouplings(int step)
    {
        if (_chain is not { IsSimulated: true })
        {
            return;
        }

        var components = GameObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is RopeConnection connection && connection.Acts)
            {
                connection.CountOn(step);
            }
        }
    }

    internal void BeforeStep(float dt)
    {
        if (_chain is not { IsSimulated: true } chain)
        {
            return;
        }

        chain.Attachments.Clear();
        var components = GameObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is RopeConnection connection && connection.Acts)
            {
                connection.BeforeStep(chain, dt);
            }
        }

        GatherContacts(chain, dt);
    }

    internal void AfterStep(float dt)
    {
        if (_chain is not { IsSimulated: true } chain)
        {
            return;
        }

        EndContacts(chain);

        var components = GameObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is RopeConnection connection && connection.Acts)
            {
                connection.AfterStep(chain, dt);
            }
        }
    }

    private RopeChain ReadyChain() =>
        IsReady ? _chain! : throw new InvalidOperationException($"Rope on \"{Name}\" has no particles yet (or is inactive).");

    /// <summary>Creates the particles from the fields; they stay out of the step until the rope is live.</summary>
    private void Build(RopeSolver solver)
    {
        if (particles < 1)
        {
            Log.Error($"Rope on \"{Name}\" cannot be built: {nameof(particles)} is {particles}, a rope needs at least one particle.", this);
            return;
        }

        var settings = Settings;
        try
        {
            settings.Validate();
            _chain = solver.CreateRope(RopeLayout.Lay(this), settings);
            solver.Remove(_chain);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Rope on \"{Name}\" cannot be built: {e.Message}", this);
        }
    }
}
