using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Rendering.Particles;

/// <summary>One stop of a <see cref="Gradient"/>: a colour at a time from 0 to 1.</summary>
public struct GradientKey
{
    public float time;

    public Color color;

    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}

/// <summary>Colours over a 0..1 span, blended linearly between keys (held flat before the first and after the last).</summary>
[SceneData]
public sealed class Gradient
{
    /// <summary>Keys in ascending time.</summary>
    public GradientKey[] keys = [new(0f, Color.White), new(1f, Color.White)];

    public static Gradient Between(Color start, Color end) => new() { keys = [new(0f, start), new(1f, end)] };

    public Color Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0)
        {
            return Color.White;
        }

        if (t <= k[0].time)
        {
            return k[0].color;
        }

        for (var i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                var span = k[i].time - k[i - 1].time;
                var f = span > 1e-6f ? (t - k[i - 1].time) / span : 1f;
                return Color.Lerp(k[i - 1].color, k[i].color, f);
            }
        }

        return k[^1].color;
    }
}
