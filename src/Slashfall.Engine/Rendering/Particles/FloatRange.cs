/*
 * Gives particle settings a constant or random value through one type: two equal ends act as a
 * constant, and equality compares both ends.
 */
namespace Slashfall.Engine.Rendering.Particles;

/// <summary>A value picked at random between <see cref="min"/> and <see cref="max"/> for each particle (equal: a constant).</summary>
public struct FloatRange : IEquatable<FloatRange>
{
    public float min;

    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public FloatRange(float constant)
        : this(constant, constant)
    {
    }

    /// <summary>
    /// Equal ends return without drawing from the generator, so a constant leaves the random
    /// sequence untouched. Otherwise a draw of 0.25 over 2..6 gives 3.
    /// </summary>
    public readonly float Sample(Random random) => min == max ? min : min + ((max - min) * random.NextSingle());

    public readonly bool Equals(FloatRange other) => min == other.min && max == other.max;

    public override readonly bool Equals(object? obj) => obj is FloatRange other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(FloatRange left, FloatRange right) => left.Equals(right);

    public static bool operator !=(FloatRange left, FloatRange right) => !left.Equals(right);

    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}
