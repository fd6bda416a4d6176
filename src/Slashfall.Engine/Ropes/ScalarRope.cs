/*
 * Advances one rope through Step, which moves each particle by its velocity and then has SolveEdge
 * correct neighbouring pairs in place. Positions and velocities carry over from call to call.
 * _predicted holds where a particle stood before the constraint sweeps, so its difference from
 * _positions is the correction the sweeps made, and that difference divided by the sub-step time
 * is added to the velocity.
 */
using System.Numerics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// The rope step written plainly: one rope, one particle and one constraint at a time, with the
/// same order of operations as the batched solver. The game never uses it; tests hold the batched
/// solver to it and benchmarks measure against it.
/// </summary>
internal sealed class ScalarRope
{
    private const float Epsilon = 1e-12f;

    private readonly Vector3 _origin;

    // Relative to the first particle's starting point, as the batched solver keeps them.
    private readonly Vector3[] _positions;
    private readonly Vector3[] _predicted;
    private readonly Vector3[] _velocities;
    private readonly float[] _inverseMasses;
    private readonly float[] _restLengths;
    private readonly RopeSettings _settings;

    internal ScalarRope(ReadOnlySpan<Vector3> positions, in RopeSettings settings)
    {
        _settings = settings;
        _origin = positions[0];
        _positions = new Vector3[positions.Length];
        for (var k = 0; k < positions.Length; k++)
        {
            _positions[k] = positions[k] - _origin;
        }

        _predicted = (Vector3[])_positions.Clone();
        _velocities = new Vector3[positions.Length];
        _inverseMasses = new float[positions.Length];
        Array.Fill(_inverseMasses, 1f / settings.ParticleMass);
        // One particle gives no edges, so the sweeps then do nothing and it falls freely.
        _restLengths = new float[Math.Max(0, positions.Length - 1)];
        for (var k = 0; k < _restLengths.Length; k++)
        {
            _restLengths[k] = Vector3.Distance(positions[k], positions[k + 1]);
        }
    }

    internal Vector3 GetPosition(int particle) => _origin + _positions[particle];

    internal Vector3 GetVelocity(int particle) => _velocities[particle];

    /// <summary>
    /// A multiplier of zero or below pins the particle: with inverse mass 0 its velocity is cleared
    /// in each sub-step and no edge can move it.
    /// </summary>
    internal void SetMassMultiplier(int particle, float multiplier) =>
        _inverseMasses[particle] = multiplier > 0f ? 1f / _settings.ParticleMass / multiplier : 0f;

    internal void Step(float dt)
    {
        var h = dt / _settings.Substeps;
        // The sub-step factors multiply up to exp(-Damping * dt), so total damping does not depend
        // on the sub-step count.
        var factor = MathF.Exp(-_settings.Damping * h);
        var kick = _settings.Gravity * h;
        for (var substep = 0; substep < _settings.Substeps; substep++)
        {
            for (var k = 0; k < _positions.Length; k++)
            {
                // Folds in the previous sub-step's correction. The first sub-step skips this
                // because the loop at the end of the last call already did it; adding it again
                // would count the pull twice.
                var velocity = substep > 0 ? FusedMultiplyAdd(_positions[k] - _predicted[k], 1f / h, _velocities[k]) : _velocities[k];
                velocity = _inverseMasses[k] > 0f ? (velocity + kick) * factor : Vector3.Zero;
                _velocities[k] = velocity;
                _positions[k] = FusedMultiplyAdd(velocity, h, _positions[k]);
                _predicted[k] = _positions[k];
            }

            for (var iteration = 0; iteration < _settings.Iterations; iteration++)
            {
                // Each edge sees the positions its predecessor just moved, so the order of edges
                // affects the result.
                for (var k = 0; k < _restLengths.Length; k++)
                {
                    SolveEdge(k);
                }
            }
        }

        // The last sub-step's correction is still outstanding here; without this, the next call
        // would start without that pull.
        for (var k = 0; k < _positions.Length; k++)
        {
            _velocities[k] = FusedMultiplyAdd(_positions[k] - _predicted[k], 1f / h, _velocities[k]);
        }
    }

    private void SolveEdge(int k)
    {
        var w1 = _inverseMasses[k];
        var w2 = _inverseMasses[k + 1];
        var d = _positions[k + 1] - _positions[k];
        var length = MathF.Sqrt(MathF.FusedMultiplyAdd(d.X, d.X, MathF.FusedMultiplyAdd(d.Y, d.Y, d.Z * d.Z)));
        // Two unit inverse masses, rest length 1 and length 1.2 give s = 0.5 * 0.2 / 1.2 = 0.083,
        // so each end moves 0.1 inward. Epsilon avoids dividing by zero when both ends are pinned
        // or coincide.
        var s = 1f / MathF.Max(w1 + w2, Epsilon) * (length - _restLengths[k]) / MathF.Max(length, Epsilon);
        _positions[k] = FusedMultiplyAdd(d, w1 * s, _positions[k]);
        _positions[k + 1] = FusedMultiplyAdd(d, -(w2 * s), _positions[k + 1]);
    }

    private static Vector3 FusedMultiplyAdd(Vector3 a, float b, Vector3 c) => new(
        MathF.FusedMultiplyAdd(a.X, b, c.X),
        MathF.FusedMultiplyAdd(a.Y, b, c.Y),
        MathF.FusedMultiplyAdd(a.Z, b, c.Z));
}
