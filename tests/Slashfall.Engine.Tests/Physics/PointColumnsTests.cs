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
