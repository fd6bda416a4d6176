using System.Numerics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// One rope in a <see cref="RopeSolver"/>: a chain of particles joined by distance constraints to
/// their neighbours. Particles are numbered from 0 at the rope's first end. Once the rope has been
/// split or removed it keeps answering reads with its last state and ignores writes.
/// </summary>
public sealed partial class RopeChain
{
    private readonly float[] _massMultipliers;
    private readonly float[] _restLengths;
    private Vector3[] _positions;
    private Vector3[]? _frozenVelocities;
    private int _positionsRevision = -1;
    private float _inverseMass;

    // The solver keeps positions relative to this point near the rope: far from the world origin a
    // float cannot hold the millimetre-sized moves of a sub-step.
    private Vector3 _origin;

    internal RopeChain(RopeSolver solver, int particleCount, in RopeSettings settings)
    {
        Solver = solver;
        ParticleCount = particleCount;
        Settings = settings;
        _inverseMass = 1f / settings.ParticleMass;
        _massMultipliers = new float[particleCount];
        _restLengths = new float[Math.Max(0, particleCount - 1)];
        _positions = new Vector3[particleCount];
    }

    /// <summary>The solver that steps this rope.</summary>
    public RopeSolver Solver { get; }

    /// <summary>Number of particles; never changes (a split makes new ropes).</summary>
    public int ParticleCount { get; }

    /// <summary>The settings the rope is stepped with; change them through <see cref="RopeSolver.ChangeSettings"/>.</summary>
    public RopeSettings Settings { get; private set; }

    /// <summary>True while the solver steps this rope: false once it has been split or removed.</summary>
    public bool IsSimulated => Batch is not null;

    /// <summary>True once this rope has been split into two new ones.</summary>
    public bool IsSplit { get; private set; }

    /// <summary>
    /// Particles tied to targets for the coming steps. The owner fills this list before each
    /// <see cref="RopeSolver.Step"/>; entries whose particle is out of range are skipped.
    /// </summary>
    public List<RopeAttachment> Attachments { get; } = [];

    internal Vector3 Origin => _origin;

    internal RopeBatch? Batch { get; private set; }

    internal int Lane { get; private set; }

    /// <summary>Position of a particle at the end of the last step (no interpolation).</summary>
    public Vector3 GetPosition(int particle)
    {
        CheckParticle(particle);
        if (Batch is not { } batch)
        {
            return _positions[particle];
        }

        var i = RopeBatch.Index(particle, Lane);
        return _origin + new Vector3(batch.Px[i], batch.Py[i], batch.Pz[i]);
    }

    /// <summary>Moves a particle without changing its velocity.</summary>
    public void SetPosition(int particle, Vector3 position)
    {
        CheckParticle(particle);
        if (Batch is not { } batch)
        {
            return;
        }

        var i = RopeBatch.Index(particle, Lane);
        var local = position - _origin;
        batch.Px[i] = batch.Qx[i] = local.X;
        batch.Py[i] = batch.Qy[i] = local.Y;
        batch.Pz[i] = batch.Qz[i] = local.Z;
        Solver.Touch();
    }

    /// <summary>Velocity of a particle at the end of the last step.</summary>
    public Vector3 GetVelocity(int particle)
    {
        CheckParticle(particle);
        if (Batch is not { } batch)
        {
            return _frozenVelocities![particle];
        }

        var i = RopeBatch.Index(particle, Lane);
        return new Vector3(batch.Vx[i], batch.Vy[i], batch.Vz[i]);
    }

    /// <summary>Sets a particle's velocity; a particle held fixed keeps still regardless.</summary>
    public void SetVelocity(int particle, Vector3 velocity)
    {
        CheckParticle(particle);
        if (Batch is not { } batch)
        {
            return;
        }

        var i = RopeBatch.Index(particle, Lane);
        batch.Vx[i] = velocity.X;
        batch.Vy[i] = velocity.Y;
        batch.Vz[i] = velocity.Z;
    }

    /// <summary>How many times its normal mass a particle weighs; 0 or less holds it fixed.</summary>
    public float GetMassMultiplier(int particle)
    {
        CheckParticle(particle);
        return _massMultipliers[particle];
    }

    /// <summary>Sets a particle's mass multiplier: 0 or less holds it fixed, 1 is the rope's particle mass.</summary>
    public void SetMassMultiplier(int particle, float multiplier)
    {
        CheckParticle(particle);
        if (float.IsNaN(multiplier))
        {
            throw new ArgumentOutOfRangeException(nameof(multiplier), multiplier, $"Mass multiplier of particle {particle} must be a number.");
        }

        if (Batch is null)
        {
            return;
        }

        _massMultipliers[particle] = multiplier;
        WriteInverseMass(particle);
    }

    /// <summary>Rest length of the edge between particles <paramref name="edge"/> and <paramref name="edge"/> + 1.</summary>
    public float GetRestLength(int edge)
    {
        if ((uint)edge >= (uint)_restLengths.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(edge), edge, $"Rope has {_restLengths.Length} edges.");
        }

        return _restLengths[edge];
    }

    /// <summary>
    /// The particle nearest the infinite line through <paramref name="origin"/> along
    /// <paramref name="direction"/>, and its perpendicular distance to that line. Of equally near
    /// particles the first wins.
    /// </summary>
    public int ClosestParticleToRay(Vector3 origin, Vector3 direction, out float distance)
    {
        var length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentException($"Ray direction {direction} must be finite and not zero.", nameof(direction));
        }

        var unit = direction / length;
        var positions = Positions;
        var best = 0;
        var bestSquared = float.PositiveInfinity;
        for (var k = 0; k < positions.Length; k++)
        {
            var squared = RopeMath.SquaredDistanceToLine(positions[k], origin, unit);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                best = k;
            }
        }

        distance = MathF.Sqrt(bestSquared);
        return best;
    }

    /// <summary>The particle nearest <paramref name="point"/>; of equally near particles the first wins.</summary>
    public int ClosestParticleToPoint(Vector3 point) => ClosestParticleToPoint(point, out _);

    /// <summary>The particle nearest <paramref name="point"/> and its distance to it.</summary>
    public int ClosestParticleToPoint(Vector3 point, out float distance)
    {
        var positions = Positions;
        var best = 0;
        var bestSquared = float.PositiveInfinity;
        for (var k = 0; k < positions.Length; k++)
        {
            var squared = Vector3.DistanceSquared(positions[k], point);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                best = k;
            }
        }

        distance = MathF.Sqrt(bestSquared);
        return best;
    }

    /// <summary>
    /// All particle positions at the end of the last step, first particle first, for drawing as a
    /// polyline or tube. Valid until the solver next steps or a particle is moved.
    /// </summary>
    public ReadOnlySpan<Vector3> Positions
    {
        get
        {
            if (Batch is { } batch && _positionsRevision != Solver.Revision)
            {
                for (var k = 0; k < ParticleCount; k++)
                {
                    var i = RopeBatch.Index(k, Lane);
                    _positions[k] = _origin + new Vector3(batch.Px[i], batch.Py[i], batch.Pz[i]);
                }

                _positionsRevision = Solver.Revision;
            }

            return _positions;
        }
    }

    /// <summary>
    /// Writes positions blended between the start (<paramref name="alpha"/> 0) and the end
    /// (<paramref name="alpha"/> 1) of the last step, for drawing between fixed steps.
    /// </summary>
    public void CopyInterpolatedPositions(Span<Vector3> destination, float alpha)
    {
        if (destination.Length < ParticleCount)
        {
            throw new ArgumentException($"Destination holds {destination.Length} positions; the rope has {ParticleCount}.", nameof(destination));
        }

        if (Batch is not { } batch)
        {
            _positions.CopyTo(destination);
            return;
        }

        for (var k = 0; k < ParticleCount; k++)
        {
            var i = RopeBatch.Index(k, Lane);
            var start = new Vector3(batch.Sx[i], batch.Sy[i], batch.Sz[i]);
            var end = new Vector3(batch.Px[i], batch.Py[i], batch.Pz[i]);
            destination[k] = _origin + Vector3.Lerp(start, end, alpha);
        }
    }

    /// <summary>Collision work to run inside this chain's sub-steps; null when nothing is near.</summary>
    internal IRopeContacts? Contacts { get; set; }

    /// <summary>Inside a sub-step: where the particle is now, in world space.</summary>
    internal Vector3 GetSubstepPosition(int particle)
    {
        var batch = Batch!;
        var i = RopeBatch.Index(particle, Lane);
        return _origin + new Vector3(batch.Px[i], batch.Py[i], batch.Pz[i]);
    }

    /// <summary>Inside a sub-step of <paramref name="h"/> seconds: where the particle was when it began.</summary>
    internal Vector3 GetSubstepStart(int particle, float h)
    {
        var batch = Batch!;
        var i = RopeBatch.Index(particle, Lane);
        return _origin + new Vector3(batch.Qx[i] - (batch.Vx[i] * h), batch.Qy[i] - (batch.Vy[i] * h), batch.Qz[i] - (batch.Vz[i] * h));
    }

    /// <summary>Inside a step: whether the particle answers to constraints (not held, not pinned).</summary>
    internal bool IsFree(int particle) => Batch!.W[RopeBatch.Index(particle, Lane)] > 0f;

    /// <summary>Inside a sub-step: moves a particle the way a constraint would, so the move becomes velocity.</summary>
    internal void MoveInSubstep(int particle, Vector3 position)
    {
        var batch = Batch!;
        var i = RopeBatch.Index(particle, Lane);
        var local = position - _origin;
        batch.Px[i] = local.X;
        batch.Py[i] = local.Y;
        batch.Pz[i] = local.Z;
    }

    internal void Place(RopeBatch batch, int lane)
    {
        Batch = batch;
        Lane = lane;
    }

    internal void ApplySettings(in RopeSettings settings)
    {
        Settings = settings;
        _inverseMass = 1f / settings.ParticleMass;
        Batch?.SetSettings(Lane, settings);
        for (var k = 0; k < ParticleCount; k++)
        {
            WriteInverseMass(k);
        }
    }

    internal void InitializeParticles(ReadOnlySpan<Vector3> positions)
    {
        var batch = Batch!;
        _origin = positions[0];
        for (var k = 0; k < ParticleCount; k++)
        {
            _massMultipliers[k] = 1f;
            batch.SetParticle(Lane, k, positions[k] - _origin, Vector3.Zero, _inverseMass);
            if (k > 0)
            {
                var rest = Vector3.Distance(positions[k - 1], positions[k]);
                _restLengths[k - 1] = rest;
                batch.SetEdge(Lane, k - 1, rest);
            }
        }
    }

    /// <summary>Writes the state kept at removal back into the (new) lane.</summary>
    internal void RestoreParticles()
    {
        var batch = Batch!;
        for (var k = 0; k < ParticleCount; k++)
        {
            batch.SetParticle(Lane, k, _positions[k] - _origin, _frozenVelocities![k], InverseMassOf(k));
            if (k > 0)
            {
                batch.SetEdge(Lane, k - 1, _restLengths[k - 1]);
            }
        }

        _positionsRevision = -1;
    }

    /// <summary>Takes particles [first, first + ParticleCount) of <paramref name="source"/>, numbered from 0.</summary>
    internal void CopyPropertiesFrom(RopeChain source, int first)
    {
        _origin = source._origin;
        Array.Copy(source._massMultipliers, first, _massMultipliers, 0, ParticleCount);
        Array.Copy(source._restLengths, first, _restLengths, 0, _restLengths.Length);
    }

    /// <summary>Keeps the current state for reads and stops being simulated.</summary>
    internal void Detach(bool split)
    {
        var positions = Positions.ToArray();
        var velocities = new Vector3[ParticleCount];
        for (var k = 0; k < ParticleCount; k++)
        {
            velocities[k] = GetVelocity(k);
        }

        _positions = positions;
        _frozenVelocities = velocities;
        IsSplit = split;
        Batch = null;
    }

    internal float InverseMassOf(int particle)
    {
        var multiplier = _massMultipliers[particle];
        return multiplier > 0f ? _inverseMass / multiplier : 0f;
    }

    private void WriteInverseMass(int particle) => Batch!.W[RopeBatch.Index(particle, Lane)] = InverseMassOf(particle);

    private void CheckParticle(int particle)
    {
        if ((uint)particle >= (uint)ParticleCount)
        {
            throw new ArgumentOutOfRangeException(nameof(particle), particle, $"Rope has {ParticleCount} particles.");
        }
    }
}
