using System.Numerics;
using Slashfall.Desktop.Rendering;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Tests.Rendering;

public sealed class MeshDetailTests
{
    /// <summary>A mesh with two lighter versions that stray 0.001 and 0.01 units.</summary>
    private static Mesh Chain()
    {
        var lightest = new Mesh("lightest") { Deviation = 0.01f };
        var lighter = new Mesh("lighter") { Deviation = 0.001f, Lighter = lightest };
        return new Mesh("full") { Lighter = lighter };
    }

    [Theory]
    [InlineData(1000f, "full")] // 0.001 units = 1 px: too far off
    [InlineData(400f, "lighter")] // 0.4 px and 4 px
    [InlineData(40f, "lightest")] // 0.04 px and 0.4 px
    [InlineData(0f, "full")] // nothing known of the screen: the mesh as it is
    public void Pick_TakesTheLightestVersionThatStraysUnderHalfAPixel(float pixelsPerUnit, string expected)
    {
        Assert.Equal(expected, MeshDetail.Pick(Chain(), Matrix4x4.Identity, pixelsPerUnit).Name);
    }

    [Fact]
    public void Pick_ScaledUpObject_StraysFurtherAndTakesAFinerVersion()
    {
        Assert.Equal("lighter", MeshDetail.Pick(Chain(), Matrix4x4.CreateScale(3f, 1f, 1f), 40f).Name);
    }

    [Fact]
    public void PixelsPerUnit_Perspective_FallsWithDistanceToTheNearestPoint()
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 540f / 960f, 0.3f, 100f);
        var near = new Bounds(new Vector3(0f, 0f, -5f), new Vector3(1f));
        var far = new Bounds(new Vector3(0f, 0f, -11f), new Vector3(1f));

        var atNear = MeshDetail.PixelsPerUnit(projection, Vector3.Zero, near, 960f);
        var atFar = MeshDetail.PixelsPerUnit(projection, Vector3.Zero, far, 960f);

        // 60° tall view, 960 px: 831 px per unit one unit away; the boxes' near faces are 4 and 10 away.
        Assert.Equal(831.4f / 4f, atNear, 0.5f);
        Assert.Equal(atNear * 0.4f, atFar, 0.5f);
    }

    [Fact]
    public void PixelsPerUnit_Orthographic_IsTheSameAtAnyDistance()
    {
        var projection = Matrix4x4.CreateOrthographic(10f, 20f, 0.3f, 100f);

        Assert.Equal(48f, MeshDetail.PixelsPerUnit(projection, Vector3.Zero, new Bounds(new Vector3(0f, 0f, -50f), Vector3.One), 960f), 3);
    }
}
