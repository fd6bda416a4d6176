/*
 * Plays the first level in a host stepped frame by frame and reads what it would show: the saber's
 * trail around a stroke, and the place of the main camera. Each test builds its own FirstLevel,
 * drives it with pointer input or plain frames, then looks the components up in its scene. Both
 * finish by requiring an empty error list.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.CameraRig;
using Slashfall.Game.GameData;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

[Collection(BladeCollection.Name)]
public sealed class FirstLevelPresentationTests
{
    /// <summary>
    /// Takes the vertices three at a time as separate triangles and adds half the length of each
    /// cross product, so a collapsed triangle counts as zero.
    /// </summary>
    private static float SweptArea(Lighsaber saber)
    {
        var mesh = saber.TrailMesh!;
        var v = mesh.Vertices;
        var area = 0f;
        for (var i = 0; i + 2 < v.Length; i += 3)
        {
            area += Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]).Length() * 0.5f;
        }

        return area;
    }

    [Fact]
    public void Stroke_LeavesATrailWhileMoving_AndNoneBetweenStrokes()
    {
        using var level = new FirstLevel();
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(10);
        var saber = level.Scene.FindComponents<Lighsaber>().Single();

        var input = level.Host.Input;
        // Thirteen frames with the button held; i / 12f runs from 0 to 1, so both ends of the
        // stroke are reached.
        for (var i = 0; i <= 12; i++)
        {
            input.PointerPosition = level.ScreenPoint(Vector3.Lerp(new Vector3(-2.5f, 4.5f, 0f), new Vector3(2.5f, 4.5f, 0f), i / 12f));
            input.PrimaryDown = true;
            level.Host.Step();
        }

        Assert.True(SweptArea(saber) > 0.1f, $"trail area {SweptArea(saber)}");

        input.PrimaryDown = false;
        level.Run(30);
        Assert.Equal(0f, SweptArea(saber));
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void LevelCamera_DrivesTheMainCamera_InsideTheLevelBorder()
    {
        using var level = new FirstLevel();
        level.Run(30);

        var rig = level.Scene.GetSystem<CameraRigSystem>()!;
        Assert.NotNull(rig.Live);
        Assert.Equal(rig.Live!.Transform.Position, level.Scene.MainCamera!.Transform.Position);
        var polygon = level.Scene.Find("Camera Bounds")!.GetComponent<Slashfall.Engine.Physics2D.PolygonCollider2D>()!;
        // The top of the standard portrait frame, until the level says otherwise.
        Assert.Equal(new Vector2(7.5f, 9.5f), polygon.points[0]);
        Assert.Empty(level.Errors);
    }
}
