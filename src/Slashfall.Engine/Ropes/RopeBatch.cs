using System.Numerics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// Storage for up to <see cref="Lanes"/> ropes that are stepped side by side. Particle r of the rope
/// in lane l lives at index r * Lanes + l of every array, so one SIMD register holds the same
/// particle of several ropes and the chain sweep runs down all of them at once. Shorter ropes are
/// padded with fixed particles joined by switched-off edges.
/// </summary>
internal sealed partial class RopeBatch
{
    /// <summary>SIMD registers per row: two independent chains hide the latency of the sweep.</summary>
    internal const int VectorsPerRow = 4;

    internal static readonly int Width = Vector<float>.Count;

    internal static readonly int Lanes = Width * VectorsPerRow;

    private const int MinimumCapacity = 4;

    private readonly RopeChain?[] _chains = new RopeChain?[Lanes];

    internal RopeBatch(int substeps, int iterations, int rows)
    {
        Substeps = substeps;
        Iterations = iterations;
        Capacity = Math.Max(MinimumCapacity, rows);
        var size = Capacity * Lanes;
        Px = new float[size];
        Py = new float[size];
        Pz = new float[size];
        Qx = new float[size];
        Qy = new float[size];
        Qz = new float[size];
        Vx = new float[size];
        Vy = new float[size];
        Vz = new float[size];
        Sx = new float[size];
        Sy = new float[size];
        Sz = new float[size];
        W = new float[size];
        Rest = new float[size];
        EdgeOn = new float[size];
    }

    internal int Substeps { get; }

    internal int Iterations { get; }

    /// <summary>Rows allocated per lane.</summary>
    internal int Capacity { get; private set; }

    /// <summary>Longest rope in the batch: rows past it are never touched by a step.</summary>
    internal int UsedRows { get; private set; }

    internal int Occupied { get; private set; }

    internal bool HasFreeLane => Occupied < Lanes;

    // Particle state, relative to each rope's origin: positions; positions after the explicit move of
    // the current sub-step (so P - Q is what the constraints moved); velocities; positions at the
    // start of the step (for interpolated drawing); inverse masses (0 = held fixed).
    internal float[] Px, Py, Pz, Qx, Qy, Qz, Vx, Vy, Vz, Sx, Sy, Sz, W;

    // Edge r joins rows r and r + 1: its rest length and 1 while it exists, 0 for padding and cuts.
    internal float[] Rest, EdgeOn;

    // Per lane settings.
    internal readonly float[] Gx = new float[Lanes], Gy = new float[Lanes], Gz = new float[Lanes];
    internal readonly float[] DampingRate = new float[Lanes];
    private readonly float[] _dampingFactor = new float[Lanes];
    private readonly float[] _kickX = new float[Lanes], _kickY = new float[Lanes], _kickZ = new float[Lanes];

    internal static int Index(int row, int lane) => (row * Lanes) + lane;

    internal bool Matches(in RopeSettings settings) =>
        settings.Substeps == Substeps && settings.Iterations == Iterations;

    /// <summary>Takes a free lane for <paramref name="chain"/>; its rows start as fixed padding.</summary>
    internal int Claim(RopeChain chain, int particleCount, in RopeSettings settings)
    {
        EnsureCapacity(particleCount);
        var lane = Array.IndexOf(_chains, null);
        if (lane < 0)
        {
            throw new InvalidOperationException("The rope batch has no free lane.");
        }

        _chains[lane] = chain;
        Occupied++;
        Gx[lane] = settings.Gravity.X;
        Gy[lane] = settings.Gravity.Y;
        Gz[lane] = settings.Gravity.Z;
        DampingRate[lane] = settings.Damping;
        UsedRows = Math.Max(UsedRows, particleCount);
        return lane;
    }

    /// <summary>Frees a lane and clears it back to padding.</summary>
    internal void Release(int lane)
    {
        ClearRows(lane, 0, Capacity);
        _chains[lane] = null;
        Occupied--;
        RecountRows();
    }

    /// <summary>Cuts a lane's rope down to its first <paramref name="particleCount"/> particles.</summary>
    internal void Truncate(int lane, int particleCount)
    {
        ClearRows(lane, particleCount, Capacity - particleCount);
        if (particleCount > 0)
        {
            var last = Index(particleCount - 1, lane);
            Rest[last] = 0f;
            EdgeOn[last] = 0f;
        }

        RecountRows();
    }

    /// <summary>Hands a lane over to another chain as it stands (the head of a split).</summary>
    internal void Reassign(int lane, RopeChain chain) => _chains[lane] = chain;

    internal void SetSettings(int lane, in RopeSettings settings)
    {
        Gx[lane] = settings.Gravity.X;
        Gy[lane] = settings.Gravity.Y;
        Gz[lane] = settings.Gravity.Z;
        DampingRate[lane] = settings.Damping;
    }

    internal void RecountRows()
    {
        var rows = 0;
        foreach (var chain in _chains)
        {
            if (chain is not null)
            {
                rows = Math.Max(rows, chain.ParticleCount);
            }
        }

        UsedRows = rows;
    }

    internal void SetParticle(int lane, int row, Vector3 position, Vector3 velocity, float inverseMass)
    {
        var i = Index(row, lane);
        Px[i] = Qx[i] = Sx[i] = position.X;
        Py[i] = Qy[i] = Sy[i] = position.Y;
        Pz[i] = Qz[i] = Sz[i] = position.Z;
        Vx[i] = velocity.X;
        Vy[i] = velocity.Y;
        Vz[i] = velocity.Z;
        W[i] = inverseMass;
    }

    internal void SetEdge(int lane, int row, float restLength)
    {
        var i = Index(row, lane);
        Rest[i] = restLength;
        EdgeOn[i] = 1f;
    }

    /// <summary>Copies <paramref name="count"/> particles and the edges between them from another lane.</summary>
    internal void CopyFrom(RopeBatch source, int sourceLane, int sourceRow, int lane, int row, int count)
    {
        for (var k = 0; k < count; k++)
        {
            var s = Index(sourceRow + k, sourceLane);
            var d = Index(row + k, lane);
            Px[d] = source.Px[s];
            Py[d] = source.Py[s];
            Pz[d] = source.Pz[s];
            Qx[d] = source.Qx[s];
            Qy[d] = source.Qy[s];
            Qz[d] = source.Qz[s];
            Vx[d] = source.Vx[s];
            Vy[d] = source.Vy[s];
            Vz[d] = source.Vz[s];
            Sx[d] = source.Sx[s];
            Sy[d] = source.Sy[s];
            Sz[d] = source.Sz[s];
            W[d] = source.W[s];
            var lastOfCopy = k == count - 1;
            Rest[d] = lastOfCopy ? 0f : source.Rest[s];
            EdgeOn[d] = lastOfCopy ? 0f : source.EdgeOn[s];
        }
    }

    private void ClearRows(int lane, int firstRow, int count)
    {
        for (var row = firstRow; row < firstRow + count; row++)
        {
            var i = Index(row, lane);
            Px[i] = Py[i] = Pz[i] = 0f;
            Qx[i] = Qy[i] = Qz[i] = 0f;
            Vx[i] = Vy[i] = Vz[i] = 0f;
            Sx[i] = Sy[i] = Sz[i] = 0f;
            W[i] = 0f;
            Rest[i] = 0f;
            EdgeOn[i] = 0f;
        }
    }

    private void EnsureCapacity(int rows)
    {
        if (rows <= Capacity)
        {
            return;
        }

        var capacity = Math.Max(rows, Capacity * 2);
        var size = capacity * Lanes;
        Array.Resize(ref Px, size);
        Array.Resize(ref Py, size);
        Array.Resize(ref Pz, size);
        Array.Resize(ref Qx, size);
        Array.Resize(ref Qy, size);
        Array.Resize(ref Qz, size);
        Array.Resize(ref Vx, size);
        Array.Resize(ref Vy, size);
        Array.Resize(ref Vz, size);
        Array.Resize(ref Sx, size);
        Array.Resize(ref Sy, size);
        Array.Resize(ref Sz, size);
        Array.Resize(ref W, size);
        Array.Resize(ref Rest, size);
        Array.Resize(ref EdgeOn, size);
        Capacity = capacity;
    }
}
