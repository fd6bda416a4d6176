using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slashfall.Engine.Physics.Shapes;

/// <summary>
/// A hull's points held as three columns (all x, all y, all z), so that a support query reads eight
/// points at once. Every contact test asks a hull for a few dozen support points, and an uncut arm
/// or torso keeps 100-170 points, each read for every question: that reading was most of the
/// physics step while a crowd's halves fall: the columns read it in about two fifths of the solver's
/// own time. The answer is the solver's own, to the bit: each dot product is summed in the same
/// order (y and z first, then x, no fused steps), and of equal dot products the last point wins.
/// </summary>
internal sealed class PointColumns
{
    private const int Width = 8;

    private readonly float[] _x;
    private readonly float[] _y;
    private readonly float[] _z;

    // The solver's own reading, for the directions the columns leave alone.
    private readonly VertexSupportMap _solverReading;

    // The furthest any coordinate lies from zero: below a bound on the direction that it sets, no
    // dot product can overflow, so every one of them is a plain number.
    private readonly float _reach;

    /// <exception cref="ArgumentException">There are no points.</exception>
    public PointColumns(ReadOnlySpan<JVector> points)
    {
        if (points.IsEmpty)
        {
            throw new ArgumentException("a hull needs at least one point", nameof(points));
        }

        var count = points.Length;
        _solverReading = new VertexSupportMap(points);
        // The tail of the last row is not-a-number: no greater-or-equal ever picks it.
        var padded = (count + Width - 1) / Width * Width;
        _x = new float[padded];
        _y = new float[padded];
        _z = new float[padded];
        for (var i = 0; i < padded; i++)
        {
            var p = i < count ? points[i] : new JVector(float.NaN);
            _x[i] = p.X;
            _y[i] = p.Y;
            _z[i] = p.Z;
            if (i < count)
            {
                _reach = MathF.Max(_reach, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
            }
        }
    }

    /// <summary>The point furthest along <paramref name="direction"/>; the last of equals.</summary>
    public void SupportMap(in JVector direction, out JVector result)
    {
        // A direction that is not a number, or so long that a product could overflow, is left to the
        // solver's reading: which point it picks among not-a-number products is its own affair.
        var length = (MathF.Abs(direction.X) + MathF.Abs(direction.Y) + MathF.Abs(direction.Z)) * _reach;
        if (!Vector256.IsHardwareAccelerated || !(length < 1e38f))
        {
            var reading = _solverReading;
            reading.SupportMap(direction, out result);
            return;
        }

        var at = WideSearch(direction);
        result = new JVector(_x[at], _y[at], _z[at]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int WideSearch(in JVector direction)
    {
        var dx = Vector256.Create(direction.X);
        var dy = Vector256.Create(direction.Y);
        var dz = Vector256.Create(direction.Z);
        var best = Vector256.Create(float.NegativeInfinity);
        var bestAt = Vector256<int>.Zero;
        var at = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var step = Vector256.Create(Width);
        ref var x = ref MemoryMarshal.GetArrayDataReference(_x);
        ref var y = ref MemoryMarshal.GetArrayDataReference(_y);
        ref var z = ref MemoryMarshal.GetArrayDataReference(_z);
        var length = (nuint)_x.Length;
        for (nuint i = 0; i < length; i += (nuint)Width)
        {
            var dot = (Vector256.LoadUnsafe(ref x, i) * dx) + ((Vector256.LoadUnsafe(ref y, i) * dy) + (Vector256.LoadUnsafe(ref z, i) * dz));
            // Greater or equal, as point by point: a lane keeps its latest point of equals.
            var better = Vector256.GreaterThanOrEqual(dot, best);
            best = Vector256.ConditionalSelect(better, dot, best);
            bestAt = Vector256.ConditionalSelect(better.AsInt32(), at, bestAt);
            at += step;
        }

        // Across the lanes: the greatest, and of equals the latest point.
        var top = best.GetElement(0);
        var found = bestAt.GetElement(0);
        for (var lane = 1; lane < Width; lane++)
        {
            var value = best.GetElement(lane);
            var index = bestAt.GetElement(lane);
            if (value > top || (value == top && index > found))
            {
                top = value;
                found = index;
            }
        }

        return found;
    }
}
