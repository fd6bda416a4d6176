/*
 * Checks the axis-aligned box type: building it from corners or from centre and half size, growing
 * it, testing points and other boxes against it, and transforming it. Most tests use small whole
 * numbers that can be compared exactly; the rotated box is compared within a tolerance.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Tests.Mathematics;

public class BoundsTests
{
    [Fact]
    public void FromMinMax_CornersInAnyOrder_GiveTheSameBox()
    {
        // Neither corner is the smaller on all axes: the least x and y come from the second, the
        // least z from the first.
        var a = Bounds.FromMinMax(new Vector3(1, 2, 3), new Vector3(-1, 0, 5));
        var b = Bounds.FromMinMax(new Vector3(-1, 0, 3), new Vector3(1, 2, 5));

        Assert.Equal(a, b);
        Assert.Equal(new Vector3(0, 1, 4), a.Center);
        Assert.Equal(new Vector3(2, 2, 2), a.Size);
        Assert.Equal(new Vector3(-1, 0, 3), a.Min);
    }

    [Fact]
    public void Encapsulate_PointsAndBoxes_GrowTheBoxOnlyAsNeeded()
    {
        var box = Bounds.FromMinMax(Vector3.Zero, Vector3.One);

        // A point inside leaves the box as it was; the next one lowers only the minimum y, and the
        // box after that raises only the maximum.
        box.Encapsulate(new Vector3(0.5f));
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, Vector3.One), box);
        box.Encapsulate(new Vector3(0, -2, 0));
        Assert.Equal(Bounds.FromMinMax(new Vector3(0, -2, 0), Vector3.One), box);
        box.Encapsulate(Bounds.FromMinMax(new Vector3(2), new Vector3(3)));
        Assert.Equal(Bounds.FromMinMax(new Vector3(0, -2, 0), new Vector3(3)), box);
    }

    [Fact]
    public void Constructor_TakesCentreAndHalfSize()
    {
        var box = new Bounds(new Vector3(1, 2, 3), new Vector3(0.5f, 1, 2));

        Assert.Equal(new Vector3(0.5f, 1, 1), box.Min);
        Assert.Equal(new Vector3(1, 2, 4), box.Size);
        Assert.Equal(new Vector3(1, 2, 4), box.Expanded(0).Size);
        // The amount is added to the full size, not to each side: 1, 2, 4 becomes 2, 3, 5.
        Assert.Equal(new Vector3(2, 3, 5), box.Expanded(1).Size);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1.0001f, 0.5f, 0.5f, false)]
    [InlineData(0f, 0f, 0f, true)]
    public void Contains_CountsTheSurfaceAsInside(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, Bounds.FromMinMax(Vector3.Zero, Vector3.One).Contains(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(2f, true)]
    [InlineData(2.01f, false)]
    public void Intersects_TouchingCounts(float offset, bool expected)
    {
        // Both boxes have half size 1, so the first ends at x = 1 and the second starts at offset
        // - 1. They touch at offset 2 and part at 2.01.
        var a = new Bounds(Vector3.Zero, Vector3.One);
        var b = new Bounds(new Vector3(offset, 0, 0), Vector3.One);

        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void Transform_Rotation_GivesTheBoxAroundTheTurnedCorners()
    {
        var box = Bounds.FromMinMax(new Vector3(0, 0, 0), new Vector3(2, 1, 1));
        // Row vectors apply the left matrix first: the turn takes x 0..2, y 0..1 to x -1..0, y
        // 0..2, and the shift then gives x 9..10.
        var quarterTurn = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);

        var turned = box.Transform(quarterTurn);

        AssertNear(new Vector3(9, 0, 0), turned.Min);
        AssertNear(new Vector3(10, 2, 1), turned.Max);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
