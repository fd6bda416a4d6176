/*
 * Pins down how line and trail renderers keep their points. The line tests set points directly and
 * read them back, while the trail tests move an object and step a headless host, since a trail
 * only grows and ages as frames run. In a trail, index 0 is the head on the object and higher
 * indices are older points. Spacing, age and the point limit each decide what is kept, so a test
 * sets the other settings so that they do not interfere.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Rendering;

public sealed class LineAndTrailTests
{
    [Fact]
    public void LineRenderer_PositionCount_KeepsLeadingPointsAndRejectsOutOfRange()
    {
        var scene = new Scene();
        var line = scene.CreateObject("beam").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);

        // Shrinking to two drops the third point, so index 2 is out of range below although it was
        // valid before.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0f, 0f, 3f));

        Assert.Equal([Vector3.Zero, new Vector3(0f, 0f, 3f)], line.positions);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Contains("'beam' has 2 points", error.Message);
    }

    [Fact]
    public void LineRenderer_LocalSpace_PointsFollowTheObject()
    {
        var scene = new Scene();
        var line = scene.CreateObject("l").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        line.Transform.Position = new Vector3(0f, 2f, 0f);
        line.Transform.LocalScale = new Vector3(3f);

        // The local point (1, 0, 0) is scaled by 3 and raised by 2. The bounds run from x = 0 to 3
        // in world space, which puts their centre at 1.5.
        Assert.Equal(new Vector3(3f, 2f, 0f), line.GetWorldPosition(1));
        Assert.Equal(new Vector3(1.5f, 2f, 0f), line.Bounds.Center);
    }

    [Fact]
    public void Trail_MovingObject_AddsPointsAndAgesThemOut()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var trail = host.Scene.CreateObject("tip").AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.minVertexDistance = 0.5f;

        for (var i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            host.Step();
        }

        // Three steps leave the start point plus one per step: x = 2, 1, 0 and 0. None has reached
        // 0.35 s yet.
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(new Vector3(2f, 0f, 0f), trail.GetPoint(0).Position);

        // Standing still: the head stays on the object, old points fall away after 0.35 s.
        host.RunFrames(5);
        Assert.Equal(new Vector3(2f, 0f, 0f), trail.GetPoint(0).Position);
        Assert.True(trail.PointCount <= 2);
    }

    [Fact]
    public void Trail_SmallMoves_MoveTheHeadInsteadOfAddingPoints()
    {
        var host = new HeadlessHost();
        var trail = host.Scene.CreateObject("tip").AddComponent<TrailRenderer>();
        trail.minVertexDistance = 1f;
        host.Step();

        trail.Transform.Position = new Vector3(0.3f, 0f, 0f);
        host.Step();
        trail.Transform.Position = new Vector3(0.6f, 0f, 0f);
        host.Step();

        // Both positions lie less than 1 from the start, so no point is fixed in between: the
        // start and the moving head are all there is.
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(new Vector3(0.6f, 0f, 0f), trail.GetPoint(0).Position);
    }

    [Fact]
    public void Trail_FullRing_DropsTheOldestPoint()
    {
        var host = new HeadlessHost();
        var trail = host.Scene.CreateObject("tip").AddComponent<TrailRenderer>();
        trail.maxPoints = 4;
        trail.time = 100f;
        trail.minVertexDistance = 0.01f;

        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            host.Step();
        }

        // The long lifetime rules out ageing, so the limit alone removes points and x = 9, 8, 7
        // and 6 remain.
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(new Vector3(9f, 0f, 0f), trail.GetPoint(0).Position);
        Assert.Equal(new Vector3(6f, 0f, 0f), trail.GetPoint(3).Position);
    }

    /// <summary>
    /// A hundred steps make 101 points, which fit under 256; a limit of 50 keeps just the newest, x
    /// = 99 down to 50.
    /// </summary>
    [Theory]
    [InlineData(256, 101)]
    [InlineData(50, 50)]
    public void Trail_LongerThanItsFirstRing_KeepsEveryPointInOrder_UpToMaxPoints(int maxPoints, int kept)
    {
        var host = new HeadlessHost();
        var trail = host.Scene.CreateObject("tip").AddComponent<TrailRenderer>();
        trail.maxPoints = maxPoints;
        trail.time = 100f;
        trail.minVertexDistance = 0.01f;

        for (var i = 0; i < 100; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            host.Step();
        }

        // The first move leaves two points: where the trail starts and the head.
        Assert.Equal(kept, trail.PointCount);
        for (var k = 0; k < kept; k++)
        {
            // At k = 100 the formula would give -1; the clamp turns it into 0, because the start
            // point and the first head share that place.
            Assert.Equal(new Vector3(Math.Max(0, 99 - k), 0f, 0f), trail.GetPoint(k).Position);
        }
    }
}
