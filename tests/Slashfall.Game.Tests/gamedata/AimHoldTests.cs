using System.Numerics;
using Slashfall.Engine.Effects;
using Slashfall.Game.Blade;
using Slashfall.Game.GameData;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

/// <summary>
/// The blade is the pointer seen through the level camera, and that camera leans toward the action:
/// what lies under the player's finger must stay there while they stroke, however slowly, and an
/// impact's shake jolts the view without moving the aim.
/// </summary>
[Collection(BladeCollection.Name)]
public sealed class AimHoldTests
{
    /// <summary>Chest height of the enemies above their feet, where a stroke crosses their volumes.</summary>
    private const float Chest = 1.3f;

    /// <summary>Height above the enemies' feet where a stroke touches none of them.</summary>
    private const float AboveTheHeads = 3.2f;

    /// <summary>How far the blade may wander while the pointer holds still: a few centimetres.</summary>
    private const float Steady = 0.03f;

    private static HeroKnife BladeOf(FirstLevel level) => level.Scene.FindComponents<HeroKnife>()[0];

    /// <summary>Holds the pointer pressed at <paramref name="at"/> for one frame.</summary>
    private static void Press(FirstLevel level, Vector2 at)
    {
        level.Host.Input.PointerPosition = at;
        level.Host.Input.PrimaryDown = true;
        level.Run(1);
    }

    private static void Release(FirstLevel level)
    {
        level.Host.Input.PrimaryDown = false;
        level.Run(1);
    }

    /// <summary>How far <paramref name="point"/> lies from the line through <paramref name="a"/> and <paramref name="b"/>.</summary>
    private static float OffTheLine(Vector3 point, Vector3 a, Vector3 b)
    {
        var along = Vector3.Normalize(b - a);
        var offset = point - a;
        return (offset - (along * Vector3.Dot(offset, along))).Length();
    }

    [Theory]
    [InlineData("002-crowd.json")]
    [InlineData("005-walkers.json")]
    public void PointerHeldStillMidStroke_KeepsTheBladeOnTheSameWorldPoint(string record)
    {
        using var level = new FirstLevel(record);
        level.Run(120);
        level.Host.RunUntil(() => !CameraShake.Of(level.Scene).IsShaking, maxFrames: 120);
        var blade = BladeOf(level);
        var from = level.ScreenPoint(level.OnStage(-2f, AboveTheHeads));

        // A short move first, so the stroke is under way, then the finger rests for a second, cutting nothing.
        for (var i = 0; i <= 10; i++)
        {
            Press(level, from + new Vector2(3f * i, 0f));
        }

        var aimed = blade.Transform.Position;
        var farthest = 0f;
        for (var i = 0; i < 60; i++)
        {
            Press(level, from + new Vector2(30f, 0f));
            farthest = MathF.Max(farthest, Vector3.Distance(aimed, blade.Transform.Position));
        }

        Release(level);
        Assert.True(farthest <= Steady, $"the blade wandered {farthest:0.000} m from {aimed} with the pointer still");
        Assert.Empty(level.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("002-crowd.json")]
    public void SlowStrokeAtOneScreenHeight_StaysAtChestHeight_AndCutsTheWholeRow(string? record)
    {
        using var level = new FirstLevel(record);
        level.Run(120);
        var blade = BladeOf(level);
        var xs = level.Scene.FindAllWithTag("Enemy").Select(e => e.Transform.Position.X).ToList();
        var rowLength = xs.Count;
        var left = level.OnStage(xs.Min() - 0.8f, Chest);
        var right = level.OnStage(xs.Max() + 0.8f, Chest);
        var (from, to) = (level.ScreenPoint(left), level.ScreenPoint(right));

        // Aimed once, before the stroke, as a finger aims at what it sees: a second and a half across.
        const int Frames = 90;
        var worst = 0f;
        for (var i = 0; i <= Frames; i++)
        {
            Press(level, Vector2.Lerp(from, to, i / (float)Frames));
            worst = MathF.Max(worst, OffTheLine(blade.Transform.Position, left, right));
        }

        Release(level);
        level.Run(10);

        Assert.True(worst <= Steady, $"the blade strayed {worst:0.000} m off the chest-high line along the stroke");
        Assert.Equal(rowLength, level.BroadcastEvents().Count(e => e == "Enemy Sliced"));
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// Every cut here explodes and shakes the view. The blade enters the next walker's volume while
    /// the view still shakes, and that body builds its cut plane along the blade's move of that frame:
    /// aimed through the shaken camera, that move pointed anywhere, the plane stood on end at the edge
    /// of the body and missed it, and a body is asked only once a stroke. Rows from strokes that each
    /// left one enemy standing; the heights cross the row and the pacers on the deck behind it.
    /// </summary>
    [Theory]
    [InlineData(120, 1.45f, 90)] // a pacer on the deck behind the row was left
    [InlineData(150, 1.55f, 45)] // the attacker in front of the row was left
    [InlineData(180, 1.75f, 45)]
    public void StrokeAcrossTheWalkers_KeepsItsDirectionThroughEachCutsShake_AndCutsTheWholeRow(int wait, float height, int frames)
    {
        using var level = new FirstLevel("005-walkers.json");
        level.Run(wait);
        var blade = BladeOf(level);
        var rowLength = level.Scene.FindAllWithTag("Enemy").Count;
        var xs = level.Scene.FindAllWithTag("Enemy").Select(e => e.Transform.Position.X).ToList();
        var left = level.OnStage(xs.Min() - 0.8f, height);
        var right = level.OnStage(xs.Max() + 0.8f, height);
        var (from, to) = (level.ScreenPoint(left), level.ScreenPoint(right));
        var along = Vector3.Normalize(right - left);

        var worstTurn = 0f;
        var shakenFrames = 0;
        for (var i = 0; i <= frames; i++)
        {
            shakenFrames += CameraShake.Of(level.Scene).IsShaking ? 1 : 0;
            Press(level, Vector2.Lerp(from, to, i / (float)frames));
            // The press itself only places the blade: the stroke has a direction from its first move on.
            if (blade.MoveDirection != Vector3.Zero)
            {
                var direction = Vector3.Normalize(blade.MoveDirection);
                worstTurn = MathF.Max(worstTurn, MathF.Acos(Math.Clamp(Vector3.Dot(direction, along), -1f, 1f)) * 180f / MathF.PI);
            }
        }

        Release(level);
        level.Run(10);

        Assert.True(shakenFrames > 0, "no cut shook the view during the stroke");
        Assert.True(worstTurn < 2f, $"the stroke's direction turned {worstTurn:0.0} degrees off the stroke");
        Assert.Equal(rowLength, level.BroadcastEvents().Count(e => e == "Enemy Sliced"));
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// The lean after a stroke: a little toward its side of the stage, across only, eased in by the
    /// camera between strokes and gone a second later.
    /// </summary>
    [Fact]
    public void AfterAStrokeToOneSide_TheCameraLeansALittleThatWay_AndComesBack()
    {
        using var level = new FirstLevel();
        level.Run(120);
        var focus = level.Scene.Find("Camera Focus")!.Transform;
        var lean = focus.GetComponent<CameraFocus>()!;
        var rest = focus.Position;

        // Above the heads, from the middle of the stage out to the right.
        level.Drag(level.OnStage(rest.X + 0.5f, AboveTheHeads), level.OnStage(rest.X + 2.5f, AboveTheHeads), frames: 6);
        Assert.Equal(rest, focus.Position);

        // The blade follows through for a moment after the release; then the lean comes.
        var camera = level.Scene.MainCamera!.Transform;
        var cameraAtRelease = camera.Position;
        level.Run(6);
        var leaning = focus.Position - rest;
        level.Run(14);

        Assert.InRange(leaning.X, 0.1f, lean.maxLean.X);
        Assert.Equal(0f, leaning.Y);
        Assert.True(camera.Position.X > cameraAtRelease.X + 0.05f, "the camera eases toward the lean between strokes");

        level.RunSeconds(1f);
        Assert.Equal(rest, focus.Position);
        Assert.Empty(level.Errors);
    }

    /// <summary>The lean goes toward the middle of a stroke, not its end: a stroke across the whole stage ends at its edge, and leans nowhere.</summary>
    [Fact]
    public void AfterAStrokeAcrossTheWholeStage_TheCameraStaysPut()
    {
        using var level = new FirstLevel();
        level.Run(120);
        var focus = level.Scene.Find("Camera Focus")!.Transform;
        var rest = focus.Position;

        level.Drag(level.OnStage(rest.X - 2.2f, AboveTheHeads), level.OnStage(rest.X + 2.2f, AboveTheHeads), frames: 6);
        var farthest = 0f;
        for (var i = 0; i < 60; i++)
        {
            level.Run(1);
            farthest = MathF.Max(farthest, Vector3.Distance(rest, focus.Position));
        }

        Assert.True(farthest <= 0.05f, $"the focus leaned {farthest:0.00} m after a stroke across the whole stage");
        Assert.Empty(level.Errors);
    }
}
