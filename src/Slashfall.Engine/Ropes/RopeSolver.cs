using System.Numerics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// Steps every rope of a scene together with position-based dynamics: gravity and damping move the
/// particles, then Gauss-Seidel sweeps pull neighbours back to their rest lengths, in many small
/// sub-steps. Ropes are packed side by side in batches so that one SIMD instruction works on
/// several ropes. Main thread only; a step allocates nothing.
/// </summary>
public sealed class RopeSolver
{
    private readonly List<RopeBatch> _batches = [];

    /// <summary>Ropes currently simulated.</summary>
    public int RopeCount { get; private set; }

    /// <summary>Particles currently simulated, over all ropes.</summary>
    public int ParticleCount { get; private set; }

    /// <summary>Changes whenever particle positions may have changed (a step or a write).</summary>
    internal int Revision { get; private set; }

    /// <summary>
    /// Adds a rope through <paramref name="positions"/>, first particle first, at rest: the distances
    /// between neighbouring points become the rest lengths. Every particle starts with mass multiplier 1.
    /// </summary>
    public RopeChain CreateRope(ReadOnlySpan<Vector3> positions, in RopeSettings settings)
    {
        settings.Validate();
        if (positions.IsEmpty)
        {
            throw new ArgumentException("A rope needs at least one particle.", nameof(positions));
        }

        for (var k = 0; k < positions.Length; k++)
        {
            var p = positions[k];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                throw new ArgumentException($"Particle {k} has a position that is not finite: {p}.", nameof(positions));
            }
        }

        var chain = new RopeChain(this, positions.Length, settings);
        Admit(chain);
        chain.InitializeParticles(positions);
        Touch();
        return chain;
    }

    /// <summary>Stops simulating <paramref name="rope"/>; it keeps its last state for reads and can be resumed.</summary>
    public void Remove(RopeChain rope)
    {
        CheckOwn(rope);
        if (!rope.IsSimulated)
        {
            return;
        }

        var batch = rope.Batch!;
        var lane = rope.Lane;
        rope.Detach(split: false);
        batch.Release(lane);
        Forget(rope);
    }

    /// <summary>Simulates a removed rope again from the state it was removed with. A split rope stays as it is.</summary>
    public void Resume(RopeChain rope)
    {
        CheckOwn(rope);
        if (rope.IsSimulated || rope.IsSplit)
        {
            return;
        }

        Admit(rope);
        rope.RestoreParticles();
        Touch();
    }

    /// <summary>
    /// Splits <paramref name="rope"/> after particle <paramref name="particle"/>: <paramref name="first"/>
    /// gets particles 0 to k under their own numbers, <paramref name="second"/> particles k + 1 to the
    /// last, numbered from 0. Positions, velocities and mass multipliers carry over; the edge between k
    /// and k + 1 is gone. The old rope stops being simulated but keeps its state for reads. A rope that
    /// is no longer simulated, or a k outside 0 to count - 2, is left alone and false is returned.
    /// </summary>
    public bool TrySplit(RopeChain rope, int particle, out RopeChain? first, out RopeChain? second)
    {
        CheckOwn(rope);
        first = null;
        second = null;
        if (!rope.IsSimulated || particle < 0 || particle > rope.ParticleCount - 2)
        {
            return false;
        }

        var batch = rope.Batch!;
        var lane = rope.Lane;
        var settings = rope.Settings;
        var firstCount = particle + 1;
        var secondCount = rope.ParticleCount - firstCount;

        var tail = new RopeChain(this, secondCount, settings);
        Admit(tail);
        tail.Batch!.CopyFrom(batch, lane, firstCount, tail.Lane, 0, secondCount);
        tail.CopyPropertiesFrom(rope, firstCount);

        // The head keeps the old lane: its particles are already where they belong.
        var head = new RopeChain(this, firstCount, settings);
        head.CopyPropertiesFrom(rope, 0);
        rope.Detach(split: true);
        batch.Reassign(lane, head);
        head.Place(batch, lane);
        batch.Truncate(lane, firstCount);
        RopeCount++;
        ParticleCount += firstCount;
        Forget(rope);

        Touch();
        first = head;
        second = tail;
        return true;
    }

    /// <summary>
    /// Gives <paramref name="rope"/> new settings. Gravity, damping and mass apply at once; a change
    /// of sub-steps or iterations moves the rope to a batch stepped that way.
    /// </summary>
    public void ChangeSettings(RopeChain rope, in RopeSettings settings)
    {
        CheckOwn(rope);
        settings.Validate();
        if (rope.Batch is not { } batch)
        {
            return;
        }

        if (!batch.Matches(settings))
        {
            var target = FindBatch(rope.ParticleCount, settings, exclude: batch);
            var lane = target.Claim(rope, rope.ParticleCount, settings);
            target.CopyFrom(batch, rope.Lane, 0, lane, 0, rope.ParticleCount);
            batch.Release(rope.Lane);
            rope.Place(target, lane);
        }

        rope.ApplySettings(settings);
        Touch();
    }

    /// <summary>Advances every rope by <paramref name="dt"/> seconds; a step of zero or less does nothing.</summary>
    public void Step(float dt)
    {
        if (float.IsNaN(dt) || float.IsInfinity(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "Rope step time must be finite.");
        }

        if (dt <= 0f)
        {
            return;
        }

        foreach (var batch in _batches)
        {
            batch.Step(dt);
        }

        Touch();
    }

    internal void Touch() => Revision++;

    private void Admit(RopeChain chain)
    {
        var batch = FindBatch(chain.ParticleCount, chain.Settings, exclude: null);
        var lane = batch.Claim(chain, chain.ParticleCount, chain.Settings);
        chain.Place(batch, lane);
        RopeCount++;
        ParticleCount += chain.ParticleCount;
    }

    private void Forget(RopeChain chain)
    {
        RopeCount--;
        ParticleCount -= chain.ParticleCount;
    }

    /// <summary>
    /// A batch with a free lane stepped the way <paramref name="settings"/> asks. A batch whose ropes
    /// are already as long costs no extra work; otherwise the one that grows least; else a new one.
    /// </summary>
    private RopeBatch FindBatch(int particleCount, in RopeSettings settings, RopeBatch? exclude)
    {
        RopeBatch? fits = null;
        RopeBatch? grows = null;
        foreach (var batch in _batches)
        {
            if (batch == exclude || !batch.HasFreeLane || !batch.Matches(settings))
            {
                continue;
            }

            if (batch.UsedRows >= particleCount)
            {
                if (fits is null || batch.UsedRows < fits.UsedRows)
                {
                    fits = batch;
                }
            }
            else if (grows is null || batch.UsedRows > grows.UsedRows)
            {
                grows = batch;
            }
        }

        var chosen = fits ?? grows;
        if (chosen is not null)
        {
            return chosen;
        }

        var created = new RopeBatch(settings.Substeps, settings.Iterations, particleCount);
        _batches.Add(created);
        return created;
    }

    private void CheckOwn(RopeChain rope)
    {
        ArgumentNullException.ThrowIfNull(rope);
        if (rope.Solver != this)
        {
            throw new ArgumentException("The rope belongs to another rope solver.", nameof(rope));
        }
    }
}
