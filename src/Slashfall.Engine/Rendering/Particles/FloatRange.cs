namespace Slashfall.Engine.Rendering;

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/> for each particle (equal: a constant).</summary>
public record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant)
        : this(constant, constant)
    {
    }

    public readonly float Sample(Random random) => Min == Max ? Min : Min + ((Max - Min) * random.NextSingle());
}
