using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Tests.Physics;

/// <summary>
/// Support points read from columns must be the solver's own answers, to the bit,
/// for every size of the last row and for directions that tie many points (a half's flat cap, a
/// box's faces along an axis), or a recorded level would play out differently.
/// </summary>
public sealed class PointColumnsTests
{
    // Sizes around the row width: one short row, exact rows, a row and one over.
    public static TheoryData<string, int> Sets => new()
    {
        { "random", 1 }, { "random", 7 }, { "random", 8 }, { "random", 9 }, { "random", 150 },
        { "grid", 27 }, { "grid", 64 }, { "repeats", 40 }, { "far", 33 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void SupportPoints_AreTheSolversOwn(string kind, int count)
    {
        var points = Points(kind, count);
        var columns = new PointColumns(points);
        var reference = new VertexSupportMap(points);

        foreach (var direction in Directions(new Random(count)))
        {
            columns.SupportMap(direction, out var point);
            reference.SupportMap(direction, out var expected);
            Assert.Equal(Bits(expected), Bits(point));
        }
    }

    // A half's hull from the first level: along these directions points tie, or all but tie, so the
    // answer hangs on the last bit of each dot product and on which of equals is kept.
    [Theory]
    [InlineData(-0.0053228084f, 0.036139928f, -0.013951222f)]
    [InlineData(0.08806978f, -0.040869933f, 0.06785664f)]
    [InlineData(0.048295878f, -0.022412334f, 0.037211355f)]
    public void NearTies_AreSettledAsTheSolverSettlesThem(float x, float y, float z)
    {
        JVector[] points =
        [
            new(-0.20480639f, 0.082111225f, 0.0638038f), new(-0.38107774f, 0.4081075f, 0.036091357f), new(-0.20480639f, 0.082111225f, -0.0638038f),
            new(-0.35802528f, 0.37772614f, -0.028601157f), new(-0.34439343f, 0.43910542f, 0.10239376f), new(-0.17949098f, 0.040147215f, 0.020132633f),
            new(0.20480639f, 0.082111225f, 0.0638038f), new(0.20480639f, 0.082111225f, -0.0638038f), new(0.3805246f, 0.40626246f, 0.035911612f),
            new(0.35644624f, 0.3763149f, -0.028088104f), new(0.17949098f, 0.040147215f, 0.020132633f), new(0.34405848f, 0.4372977f, 0.10193274f),
            new(-0.13453937f, 0.021457285f, -0.063084096f), new(-0.18259361f, 0.09126988f, -0.103082836f), new(-0.095031716f, 0.07907802f, -0.13269465f),
            new(0.13453937f, 0.021457285f, -0.063084096f), new(0.18259361f, 0.09126988f, -0.103082836f), new(0.089999996f, 0.005000025f, 0.020000003f),
            new(-0.37707308f, 0.39474997f, 0.007618306f), new(-0.11146541f, 0.32101864f, -0.14834768f), new(0.37707308f, 0.39474997f, 0.011337373f),
            new(-0.125f, 0.46560422f, 0.16f), new(-0.13453937f, 0.021457285f, 0.063084096f), new(-0.18259361f, 0.09126988f, 0.103082836f),
            new(0.095031716f, 0.07907802f, 0.13269465f), new(0.13453937f, 0.021457285f, 0.063084096f), new(0.18259361f, 0.09126988f, 0.103082836f),
            new(-0.2825012f, 0.45f, 0.12593812f), new(0.27405426f, 0.45f, 0.12868269f), new(0.12035978f, 0.46503696f, 0.16f),
        ];
        var direction = new JVector(x, y, z);

        new PointColumns(points).SupportMap(direction, out var point);
        new VertexSupportMap(points).SupportMap(direction, out var expected);

        Assert.Equal(Bits(expected), Bits(point));
    }

    [Fact]
    public void NoPoints_AreRefused() => Assert.Throws<ArgumentException>(() => new PointColumns([]));

    private static IEnumerable<JVector> Directions(Random random)
    {
        // Along the axes and diagonals many points tie; zero and not-a-number tie them all.
        foreach (var axis in new[] { JVector.UnitX, JVector.UnitY, JVector.UnitZ, new JVector(1f, 1f, 0f), new JVector(1f, 1f, 1f) })
        {
            yield return axis;
            yield return -axis;
        }

        yield return JVector.Zero;
        yield return new JVector(-0f, -0f, -0f);
        yield return new JVector(float.NaN, 1f, 0f);
        yield return new JVector(float.PositiveInfinity, 1f, 0f);
        yield return new JVector(0f, float.NegativeInfinity, 1f);
        yield return new JVector(3e37f, -3e37f, 1f);
        yield return new JVector(1e-30f, -1e-30f, 1e-30f);
        for (var i = 0; i < 500; i++)
        {
            yield return new JVector(Next(random), Next(random), Next(random));
        }
    }

    private static JVector[] Points(string kind, int count)
    {
        var random = new Random(count * 17);
        return kind switch
        {
            // Whole numbers on a cube's lattice: every axis direction ties a face of points.
            "grid" => [.. Enumerable.Range(0, count).Select(i => Lattice(i, (int)Math.Round(Math.Cbrt(count))))],
            // Each point twice, far apart in the order: equals in different rows and lanes.
            "repeats" => [.. Enumerable.Range(0, count).Select(i => Corner((i * 7) % (count / 2)))],
            "far" => [.. Enumerable.Range(0, count).Select(_ => new JVector(Next(random) * 1e4f, Next(random) * 1e-4f, Next(random)))],
            _ => [.. Enumerable.Range(0, count).Select(_ => new JVector(Next(random), Next(random) * 0.5f, Next(random) * 0.2f))],
        };
    }

    private static JVector Lattice(int i, int side) => new(i % side, i / side % side, i / (side * side));

    private static JVector Corner(int i) => new((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -0.25f : i * 0.01f);

    private static float Next(Random random) => (random.NextSingle() * 2f) - 1f;

    private static (uint, uint, uint) Bits(JVector v) =>
        (BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z));
}
