/*
 * Checks how a camera keeps the framed width in view on screens narrower than the aspect it was
 * framed for. The first tests call the CameraFraming functions for perspective and orthographic
 * cameras; the last two set up a real camera and project known points to pixels. On a narrower
 * screen the vertical field of view must grow until the same width fits, and on a wider one it
 * stays as set.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Tests.Core;

public sealed class CameraFramingTests
{
    /// <summary>
    /// Aspect is width over height, 0.5625 here, so a narrower screen has a smaller number.
    /// </summary>
    private const float Portrait = 540f / 960f;

    /// <summary>
    /// The three rows with a framed aspect of 0, -1 or NaN use a 400 x 900 screen, which would
    /// otherwise need widening, so an unchanged result shows that framing is off. The last row has
    /// aspect 0, by which no width can be divided.
    /// </summary>
    [Theory]
    [InlineData(50f, Portrait, 540f / 960f)] // the framed screen itself
    [InlineData(50f, Portrait, 960f / 540f)] // landscape: wider, left as framed
    [InlineData(50f, Portrait, 1f)]
    [InlineData(50f, 0f, 400f / 900f)] // no framing
    [InlineData(50f, -1f, 400f / 900f)]
    [InlineData(50f, float.NaN, 400f / 900f)]
    [InlineData(50f, Portrait, 0f)] // a screen of no width yet
    public void FitFieldOfView_AtTheFramedAspectOrWider_OrWithoutFraming_KeepsTheFieldOfView(float fieldOfView, float framedAspect, float aspect)
    {
        Assert.Equal(fieldOfView, CameraFraming.FitFieldOfView(fieldOfView, framedAspect, aspect));
    }

    [Theory]
    [InlineData(50f, 400f, 900f)]
    [InlineData(50f, 360f, 800f)]
    [InlineData(50f, 1080f, 2400f)]
    [InlineData(30f, 500f, 1000f)]
    public void FitFieldOfView_OnANarrowerScreen_ShowsAsMuchAcrossAsTheFramedScreen(float fieldOfView, float width, float height)
    {
        var aspect = width / height;
        var fitted = CameraFraming.FitFieldOfView(fieldOfView, Portrait, aspect);

        Assert.True(fitted > fieldOfView);
        // Half the visible width at distance 1 is tan(half the vertical angle) times the aspect.
        // For 50 degrees that is 0.4663 * 0.5625 = 0.2623; at 400 x 900 the tangent must rise to
        // 0.590, which is about 61.1 degrees.
        var framedAcross = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) * Portrait;
        var fittedAcross = MathF.Tan(fitted * 0.5f * MathUtil.Deg2Rad) * aspect;
        Assert.Equal(framedAcross, fittedAcross, 4);
    }

    [Fact]
    public void FitFieldOfView_OnAnAbsurdlyNarrowScreen_StopsAtTheLargestFieldOfView()
    {
        // Without a limit, an aspect of 0.001 would need about 179.6 degrees, so the result must
        // be the maximum itself.
        Assert.Equal(CameraFraming.MaxFieldOfView, CameraFraming.FitFieldOfView(50f, Portrait, 0.001f));
    }

    /// <summary>
    /// Orthographic size scales linearly, without a tangent: 5 * 0.5625 / 0.4444 is about 6.33 at
    /// 400 x 900.
    /// </summary>
    [Theory]
    [InlineData(400f / 900f, 5f * Portrait / (400f / 900f))]
    [InlineData(Portrait, 5f)]
    [InlineData(960f / 540f, 5f)]
    public void FitOrthographicSize_GrowsOnlyOnANarrowerScreen(float aspect, float expected)
    {
        Assert.Equal(expected, CameraFraming.FitOrthographicSize(5f, Portrait, aspect), 4);
    }

    [Theory]
    [InlineData(400, 900)]
    [InlineData(360, 800)]
    [InlineData(540, 960)]
    public void Camera_OnANarrowPortraitScreen_StillPutsTheFramedEdgesOnTheScreenEdges(int width, int height)
    {
        var scene = new Scene();
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        var obj = scene.CreateObject("cam");
        obj.Tag = Tags.MainCamera;
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.framedAspect = Portrait;
        obj.Transform.Position = new Vector3(0f, 0f, 10f);
        obj.Transform.LookAt(Vector3.Zero);

        // The right edge of what the 540 x 960 screen shows on the plane 10 units away.
        var edge = 10f * MathF.Tan(25f * MathUtil.Deg2Rad) * Portrait;
        // The camera stands at z = 10 facing the origin, so +X is to its right. The edge is about
        // 2.62 units out and must land on the last pixel column at each screen size, and its
        // mirror image on column 0.
        var right = camera.WorldToScreenPoint(new Vector3(edge, 0f, 0f));
        var left = camera.WorldToScreenPoint(new Vector3(-edge, 0f, 0f));

        Assert.Equal(width, right.X, 1);
        Assert.Equal(0f, left.X, 1);
    }

    [Fact]
    public void Camera_InLandscape_ShowsTheFramedHeightAndMoreAcross()
    {
        var scene = new Scene();
        scene.Screen.Width = 960;
        scene.Screen.Height = 540;
        var obj = scene.CreateObject("cam");
        obj.Tag = Tags.MainCamera;
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.framedAspect = Portrait;
        obj.Transform.Position = new Vector3(0f, 0f, 10f);
        obj.Transform.LookAt(Vector3.Zero);

        // Half the framed height on the plane is 10 * tan(25 degrees), about 4.66. It must land on
        // y = 0, the top of the screen, which shows that the extra width did not alter the height.
        var top = camera.WorldToScreenPoint(new Vector3(0f, 10f * MathF.Tan(25f * MathUtil.Deg2Rad), 0f));

        Assert.Equal(50f, camera.FittedFieldOfView);
        Assert.Equal(0f, top.Y, 1);
    }
}
