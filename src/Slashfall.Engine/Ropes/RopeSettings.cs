using System.Numerics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// How one rope is simulated. Ropes with the same <see cref="Substeps"/> and <see cref="Iterations"/>
/// are stepped together in one batch; gravity, damping and mass may differ per rope.
/// </summary>
public readonly record struct RopeSettings
{
    /// <summary>Gravity pulled on every free particle, in world units per second squared.</summary>
    public Vector3 Gravity { get; init; }

    /// <summary>Share of velocity lost per second (0 keeps all of it); applied as exp(-damping * t).</summary>
    public float Damping { get; init; }

    /// <summary>Sub-steps per simulation step. Small steps stiffen the rope far more cheaply than iterations.</summary>
    public int Substeps { get; init; }

    /// <summary>Constraint sweeps per sub-step.</summary>
    public int Iterations { get; init; }

    /// <summary>Mass of one particle at mass multiplier 1; matters where the rope meets rigid bodies.</summary>
    public float ParticleMass { get; init; }

    /// <summary>Earth gravity, light damping, 20 sub-steps of two sweeps, 0.1 per particle.</summary>
    public static RopeSettings Default => new()
    {
        Gravity = new Vector3(0f, -9.81f, 0f),
        Damping = 0.1f,
        Substeps = 20,
        Iterations = 2,
        ParticleMass = 0.1f,
    };

    /// <summary>Throws with a message naming the bad value if these settings cannot be simulated.</summary>
    public void Validate()
    {
        if (Substeps < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(Substeps), Substeps, "A rope needs at least one sub-step.");
        }

        if (Iterations < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(Iterations), Iterations, "A rope needs at least one solver iteration.");
        }

        if (!(ParticleMass > 0f) || float.IsInfinity(ParticleMass))
        {
            throw new ArgumentOutOfRangeException(nameof(ParticleMass), ParticleMass, "Particle mass must be a positive finite number.");
        }

        if (!(Damping >= 0f) || float.IsInfinity(Damping))
        {
            throw new ArgumentOutOfRangeException(nameof(Damping), Damping, "Damping must be zero or a positive finite number.");
        }

        if (!float.IsFinite(Gravity.X) || !float.IsFinite(Gravity.Y) || !float.IsFinite(Gravity.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(Gravity), Gravity, "Gravity must be finite.");
        }
    }
}
