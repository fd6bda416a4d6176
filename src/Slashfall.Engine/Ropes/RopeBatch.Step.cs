/*
 * Advances the batch's ropes through one time step, split into equal sub-steps. In each sub-step
 * Integrate moves the particles freely, attachments follow their targets or bodies, the edge and
 * attachment constraints are solved repeatedly, and contacts come last. P holds the current
 * positions and Q those right after the free move, so P - Q is what the constraints did. That
 * difference becomes velocity at the start of the next sub-step or, after the last one, in
 * AddCorrections. EndAttachments runs after that because it overwrites the velocities of pinned
 * particles.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Slashfall.Engine.Ropes;

internal sealed partial class RopeBatch
{
    private bool _hasContacts;

    /// <summary>Advances every rope in the batch by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (Occupied == 0 || UsedRows == 0)
        {
            return;
        }

        var h = dt / Substeps;
        for (var lane = 0; lane < Lanes; lane++)
        {
            // The factors multiply up over the sub-steps to exp(-rate x dt), so the sub-step count
            // does not change the total damping. Rate 1 and h 0.005 give about 0.995 per sub-step,
            // or 0.98 after four.
            _dampingFactor[lane] = MathF.Exp(-DampingRate[lane] * h);
            _kickX[lane] = Gx[lane] * h;
            _kickY[lane] = Gy[lane] * h;
            _kickZ[lane] = Gz[lane] * h;
        }

        var count = UsedRows * Lanes;
        // Has to happen before the first Integrate, which overwrites P. Rows are contiguous, so
        // one copy covers the used rows of every lane.
        Px.AsSpan(0, count).CopyTo(Sx);
        Py.AsSpan(0, count).CopyTo(Sy);
        Pz.AsSpan(0, count).CopyTo(Sz);

        BeginAttachments(dt);
        _hasContacts = false;
        foreach (var chain in _chains)
        {
            _hasContacts |= chain?.Contacts is not null;
        }

        for (var substep = 0; substep < Substeps; substep++)
        {
            // The first sub-step must not add P - Q: the arrays still hold the last difference of
            // the previous step, which AddCorrections has already put into the velocities, and it
            // would count twice.
            Integrate(h, addCorrection: substep > 0);
            if (_hasAttachments)
            {
                // Comes after Integrate, so a pinned particle is already on its new target when
                // the edges are solved against it.
                AdvanceAttachments(substep, h);
            }

            for (var iteration = 0; iteration < Iterations; iteration++)
            {
                SolveEdges();
                if (_hasAttachments)
                {
                    SolveAttachments(h);
                }
            }

            if (_hasContacts)
            {
                // Runs once, after the iterations, so edges and attachments cannot undo what
                // contacts do until the next sub-step.
                SolveContacts(h);
            }
        }

        AddCorrections(1f / h);
        if (_hasAttachments)
        {
            EndAttachments(dt);
        }
    }

    private void SolveContacts(float h)
    {
        foreach (var chain in _chains)
        {
            chain?.Contacts?.Solve(chain, h);
        }
    }

    /// <summary>
    /// Gravity, damping and the explicit move of each free particle. The velocity is kept as a
    /// velocity and only the constraints' correction of the previous sub-step (P - Q) is turned into
    /// one: rebuilding it from whole positions would round away the damping of tiny sub-steps.
    /// </summary>
    private void Integrate(float h, bool addCorrection)
    {
        // The vector loads and stores below are not bounds-checked, so they stay inside the arrays
        // only while this holds.
        Debug.Assert(UsedRows <= Capacity, "Rows in use must fit the arrays.");
        var step = new Vector<float>(h);
        var inverseStep = new Vector<float>(1f / h);
        ref var kickX = ref MemoryMarshal.GetArrayDataReference(_kickX);
        ref var kickY = ref MemoryMarshal.GetArrayDataReference(_kickY);
        ref var kickZ = ref MemoryMarshal.GetArrayDataReference(_kickZ);
        ref var damp = ref MemoryMarshal.GetArrayDataReference(_dampingFactor);
        ref var w = ref MemoryMarshal.GetArrayDataReference(W);
        var lanes = (nuint)Lanes;
        var width = (nuint)Width;
        var end = (nuint)UsedRows * lanes;
        for (nuint row = 0; row < end; row += lanes)
        {
            // Lanes is a multiple of Width, so a register never straddles two rows. The per-lane
            // factors and kicks are indexed by lane alone because a rope's particles share them.
            for (nuint lane = 0; lane < lanes; lane += width)
            {
                var i = row + lane;
                var factor = Vector.LoadUnsafe(ref damp, lane);
                // Padding rows and held particles have weight zero, so this mask keeps them still.
                var free = Vector.GreaterThan(Vector.LoadUnsafe(ref w, i), Vector<float>.Zero);
                IntegrateAxis(Px, Qx, Vx, i, Vector.LoadUnsafe(ref kickX, lane), factor, free, step, inverseStep, addCorrection);
                IntegrateAxis(Py, Qy, Vy, i, Vector.LoadUnsafe(ref kickY, lane), factor, free, step, inverseStep, addCorrection);
                IntegrateAxis(Pz, Qz, Vz, i, Vector.LoadUnsafe(ref kickZ, lane), factor, free, step, inverseStep, addCorrection);
            }
        }
    }

    /// <summary>
    /// Handles one coordinate of one register of particles. It reads P and Q from the previous
    /// sub-step before overwriting both, so the correction has to be taken first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void IntegrateAxis(
        float[] positions,
        float[] predicted,
        float[] velocities,
        nuint i,
        Vector<float> kick,
        Vector<float> factor,
        Vector<int> free,
        Vector<float> step,
        Vector<float> inverseStep,
        bool addCorrection)
    {
        ref var p = ref MemoryMarshal.GetArrayDataReference(positions);
        ref var q = ref MemoryMarshal.GetArrayDataReference(predicted);
        ref var v = ref MemoryMarshal.GetArrayDataReference(velocities);
        var position = Vector.LoadUnsafe(ref p, i);
        var velocity = Vector.LoadUnsafe(ref v, i);
        if (addCorrection)
        {
            velocity = Vector.FusedMultiplyAdd(position - Vector.LoadUnsafe(ref q, i), inverseStep, velocity);
        }

        // The correction is already in the velocity, so it is damped along with the kick. Fixed
        // particles drop everything and get zero.
        velocity = Vector.ConditionalSelect(free, (velocity + kick) * factor, Vector<float>.Zero);
        velocity.StoreUnsafe(ref v, i);
        // Moves with the velocity just updated: from rest, gravity -10 and h 0.005 give a velocity
        // of -0.05 and, undamped, a move of -0.00025.
        position = Vector.FusedMultiplyAdd(velocity, step, position);
        position.StoreUnsafe(ref p, i);
        position.StoreUnsafe(ref q, i);
    }

    /// <summary>
    /// Without this the last sub-step's constraint work would be missing from the velocities, since
    /// no further Integrate follows in this step. Q is left as it is, which is why the next step
    /// starts without a correction.
    /// </summary>
    private void AddCorrections(float inverseStep)
    {
        var count = UsedRows * Lanes;
        var scale = new Vector<float>(inverseStep);
        for (var i = 0; i < count; i += Width)
        {
            var n = (nuint)i;
            CorrectionAxis(Px, Qx, Vx, n, scale);
            CorrectionAxis(Py, Qy, Vy, n, scale);
            CorrectionAxis(Pz, Qz, Vz, n, scale);
        }
    }

    /// <summary>
    /// Adds (P - Q) / h to the velocity, with no damping or gravity: a constraint move of 0.001 at
    /// h 0.005 adds 0.2.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CorrectionAxis(float[] positions, float[] predicted, float[] velocities, nuint i, Vector<float> scale)
    {
        ref var v = ref MemoryMarshal.GetArrayDataReference(velocities);
        var p = Vector.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(positions), i);
        var q = Vector.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(predicted), i);
        Vector.FusedMultiplyAdd(p - q, scale, Vector.LoadUnsafe(ref v, i)).StoreUnsafe(ref v, i);
    }
}
