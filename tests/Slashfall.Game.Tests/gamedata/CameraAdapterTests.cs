/*
 * Checks small camera and drag adapters on a bare Scene, without a level or running frames: each
 * test adds the components, calls one method and reads the neighbouring component or field it
 * changes.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.CameraRig;
using Slashfall.Engine.Physics2D;
using Slashfall.Game.GameData;

namespace Slashfall.Game.Tests.GameData;

public sealed class CameraAdapterTests
{
    /// <summary>
    /// Width over height is 0.45, 0.5625 and 0.5 in these rows. Only the narrowest gets the bottom
    /// at -1.5; a screen of exactly 1:2 already gets -3. The corners run top right, top left,
    /// bottom left, bottom right.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, -1.5f)]
    [InlineData(1080, 1920, -3f)]
    [InlineData(1000, 2000, -3f)]
    public void UpdateConfinerTopBounds_FourCornersInOrder_BottomByScreenShape(int width, int height, float bottom)
    {
        var scene = new Scene();
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        var shape = scene.CreateObject("bounds").AddComponent<PolygonCollider2D>();
        var rig = scene.CreateObject("rig");
        rig.AddComponent<Confiner2D>().boundingShape2D = shape;
        var bounds = rig.AddComponent<ConfinerBounds>();

        bounds.UpdateConfinerTopBounds(12f);

        Assert.Equal([new Vector2(7.5f, 12f), new Vector2(-7.5f, 12f), new Vector2(-7.5f, bottom), new Vector2(7.5f, bottom)], shape.points);
    }

    [Fact]
    public void UpdateConfinerTopBounds_DiscardsTheCachedConfinement()
    {
        var scene = new Scene();
        var shape = scene.CreateObject("bounds").AddComponent<PolygonCollider2D>();
        shape.points = [new(1f, 1f), new(-1f, 1f), new(-1f, -1f), new(1f, -1f)];
        var rig = scene.CreateObject("rig");
        var confiner = rig.AddComponent<Confiner2D>();
        confiner.boundingShape2D = shape;
        var bounds = rig.AddComponent<ConfinerBounds>();
        var half = new Vector2(0.5f, 0.5f);
        // This first call also fills the cache. The square ends at 1 and the view's half size is
        // 0.5, so (5, 5) is held at 0.5.
        Assert.Equal(new Vector2(0.5f, 0.5f), confiner.Confine(new Vector2(5f, 5f), half));

        bounds.UpdateConfinerTopBounds(12f);

        // The new bounds reach 7.5 across and 12 up, so the view's centre may go to (7, 11.5) and
        // (5, 5) passes unchanged. A stale cache would still answer (0.5, 0.5).
        Assert.Equal(new Vector2(5f, 5f), confiner.Confine(new Vector2(5f, 5f), half));
    }

    [Fact]
    public void UpdateCameraDampingY_ChangesTheVerticalDampingOnly()
    {
        var scene = new Scene();
        var rig = scene.CreateObject("rig");
        var camera = rig.AddComponent<VirtualCamera>();
        var damping = rig.AddComponent<CameraFollowDamping>();

        damping.UpdateCameraDampingY(3.5f);

        Assert.Equal((1f, 3.5f, 1f), (camera.followStage.xDamping, camera.followStage.yDamping, camera.followStage.zDamping));
    }

    [Fact]
    public void SetVector3WorldDelta_KeepsTheLastDelta()
    {
        var drag = new Scene().CreateObject("drag").AddComponent<CustomDragDelta>();

        drag.SetVector3WorldDelta(new Vector3(1f, 2f, 3f));
        drag.SetVector3WorldDelta(new Vector3(-1f, 0f, 0f));

        // The second call replaces the first; a running sum would give (0, 2, 3).
        Assert.Equal(new Vector3(-1f, 0f, 0f), drag.worldDelta);
    }
}
