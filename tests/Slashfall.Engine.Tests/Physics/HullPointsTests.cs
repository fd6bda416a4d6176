/*
 * Checks that HullBuilder.Sampled strips repeated points without changing the solid they describe.
 * One test passes a box with each corner three times and compares mass properties before and
 * after; the other passes the 8 distinct corners and expects no work.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class HullPointsTests
{
    // A box as a mesh exports it: every corner once per face that meets there.
    private static JVector[] BoxWithCornersPerFace()
    {
        var corners = new List<JVector>();
        for (var face = 0; face < 3; face++)
        {
            for (var i = 0; i < 8; i++)
            {
                corners.Add(new JVector((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -0.25f : 0.25f));
            }
        }

        return [.. corners];
    }

    [Fact]
    public void RepeatedCorners_AreDropped_AndTheHullKeepsItsMassAndInertia()
    {
        var points = BoxWithCornersPerFace();

        var kept = HullBuilder.Sampled(points);

        Assert.Equal(8, kept.Length);
        // The first 8 points are the first pass over the corners, so first occurrences must
        // survive in their original order.
        Assert.Equal(points[..8], kept);
        new PointCloudShape(points).CalculateMassInertia(out var inertia, out var com, out var mass);
        new PointCloudShape(kept).CalculateMassInertia(out var keptInertia, out var keptCom, out var keptMass);
        Assert.Equal(mass, keptMass, 5);
        Assert.Equal(com, keptCom);
        Assert.Equal(inertia, keptInertia);
    }

    [Fact]
    public void PointsWithoutRepeats_AreTakenAsTheyAre()
    {
        var points = BoxWithCornersPerFace()[..8];

        // Same compares references: without repeats the caller's own array comes back, not a copy.
        Assert.Same(points, HullBuilder.Sampled(points));
    }
}
