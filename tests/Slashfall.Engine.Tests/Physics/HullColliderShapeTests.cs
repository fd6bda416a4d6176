/*
 * Runs HullColliderShape next to the physics library's PointCloudShape on the same named point
 * clouds and demands identical float bits for mass, centre, inertia, support points and bounding
 * boxes. Cloud builds each set from a repeatable seed, and the Bits overloads turn floats, vectors
 * and matrices into integers for the comparison. Two further facts cover HullBuilder's thinning of
 * a large cloud and the rejection of points that enclose no volume.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Tests.Physics;

/// <summary>
/// The hull shape must give the solver what its own point-cloud shape gives, to the bit: halves
/// built with it must fall, collide and come to rest exactly as they did before it was quicker.
/// </summary>
public sealed class HullColliderShapeTests
{
    /// <summary>
    /// Each name selects a branch in Cloud; "large" has no case of its own and lands in the default
    /// branch, so a misspelt name would silently run as the large cloud.
    /// </summary>
    public static TheoryData<string> Clouds => ["box", "cloud", "flat-sided", "signed-zeros", "large"];

    [Theory]
    [MemberData(nameof(Clouds))]
    public void MassCentreAndInertia_AreThePointCloudShapes(string name)
    {
        var points = Cloud(name);

        var hull = new HullColliderShape(points, null);
        var reference = new PointCloudShape(points);

        hull.CalculateMassInertia(out var inertia, out var center, out var mass);
        reference.CalculateMassInertia(out var expectedInertia, out var expectedCenter, out var expectedMass);
        Assert.Equal(Bits(expectedMass), Bits(mass));
        Assert.Equal(Bits(expectedCenter), Bits(center));
        Assert.Equal(Bits(expectedInertia), Bits(inertia));
        hull.GetCenter(out var reported);
        reference.GetCenter(out var expectedReported);
        Assert.Equal(Bits(expectedReported), Bits(reported));
    }

    [Theory]
    [MemberData(nameof(Clouds))]
    public void SupportPointsAndBoxes_AreThePointCloudShapes(string name)
    {
        var points = Cloud(name);
        var hull = new HullColliderShape(points, null);
        var reference = new PointCloudShape(points);
        // A fixed seed makes a failing direction or pose come back on the next run.
        var random = new Random(7);

        for (var i = 0; i < 200; i++)
        {
            // The direction is left unnormalised, so the two shapes must agree for vectors of
            // differing length as well.
            var direction = new JVector(Next(random), Next(random), Next(random));
            hull.SupportMap(direction, out var point);
            reference.SupportMap(direction, out var expected);
            Assert.Equal(Bits(expected), Bits(point));

            // Angles reach about 3 radians either way, so the boxes are checked for turned shapes,
            // where the extremes come from different points than in the unturned pose.
            var turn = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationX(Next(random) * 3f) * JMatrix.CreateRotationY(Next(random) * 3f));
            var at = new JVector(Next(random) * 10f, Next(random) * 10f, Next(random) * 10f);
            hull.CalculateBoundingBox(turn, at, out var box);
            reference.CalculateBoundingBox(turn, at, out var expectedBox);
            Assert.Equal(Bits(expectedBox.Min), Bits(box.Min));
            Assert.Equal(Bits(expectedBox.Max), Bits(box.Max));
        }
    }

    [Fact]
    public void ALargeCloud_IsThinnedToTheSamePoints()
    {
        var points = Cloud("large");

        var thinned = HullBuilder.Sampled(points);

        // The sequences are compared in order, so keeping the same points in another order would
        // fail too.
        Assert.Equal(ShapeHelper.SampleHull(points, 2).Select(Bits), thinned.Select(Bits));
    }

    [Fact]
    public void PointsWithoutVolume_AreRefused()
    {
        // Four corners of a square in the plane z = 0: they span an area but no volume, so
        // construction has to throw.
        JVector[] flat = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)];

        Assert.Throws<InvalidOperationException>(() => new HullColliderShape(flat, null));
    }

    private static float Next(Random random) => (random.NextSingle() * 2f) - 1f;

    private static JVector[] Cloud(string name)
    {
        // The seed comes from the name's length because string hash codes vary between processes.
        // "cloud" and "large" both get 5 * 31 = 155, yet differ in count and scale.
        var random = new Random(name.Length * 31);
        switch (name)
        {
            // The three low bits of i pick the signs, so 24 indices run through the 8 corners
            // three times; i = 5 gives (0.5, -1, 0.25), and so does i = 13.
            case "box":
                // Corners repeated for each face, as meshes export them.
                return [.. Enumerable.Range(0, 24).Select(i => new JVector((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -0.25f : 0.25f))];
            case "cloud":
                return [.. Enumerable.Range(0, 150).Select(_ => new JVector(Next(random) * 0.2f, Next(random) * 0.6f, Next(random) * 0.15f))];
            case "flat-sided":
                // A half's cap: many points in one plane, so support directions can tie.
                return [.. Enumerable.Range(0, 120).Select(i => i % 2 == 0
                    ? new JVector(MathF.Cos(i * 0.3f) * 0.1f, 0f, MathF.Sin(i * 0.3f) * 0.1f)
                    : new JVector(Next(random) * 0.1f, (random.NextSingle() * 0.3f) + 0.01f, Next(random) * 0.1f))];
            case "signed-zeros":
                // Negative and positive zero compare equal as floats but differ in their sign bit,
                // so this set shows whether the hull keeps the sign of a zero.
                return [new(-0f, -0f, 1f), new(1f, -0f, -0f), new(-0f, 1f, -0f), new(-1f, -1f, -1f), new(0f, 0f, -0f), new(0.5f, 0.5f, 0.5f)];
            default:
                return [.. Enumerable.Range(0, 700).Select(_ => new JVector(Next(random) * 0.3f, Next(random), Next(random) * 0.2f))];
        }
    }

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);

    private static (uint, uint, uint) Bits(JVector v) => (Bits(v.X), Bits(v.Y), Bits(v.Z));

    /// <summary>
    /// The matrix is symmetric, so these six entries describe it fully.
    /// </summary>
    private static uint[] Bits(JSymmetricMatrix m) => [Bits(m.M11), Bits(m.M12), Bits(m.M13), Bits(m.M22), Bits(m.M23), Bits(m.M33)];
}
