using System.Numerics;
using Slashfall.Engine.Effects;
using Slashfall.Game.Tests.Blade;
using Xunit.Abstractions;

namespace Slashfall.Game.Tests.GameData;

/// <summary>
/// After a stroke the view leans a little into the action, but the player aims the next stroke at
/// where the enemies stand on the screen: the lean must not slide them far, lift the row they aim at,
/// or push one toward the edge of the screen.
/// </summary>
[Collection(BladeCollection.Name)]
public sealed class CameraLeanTests(ITestOutputHelper output)
{
    /// <summary>Chest height of the enemies above their feet, where the first stroke crosses them.</summary>
    private const float Chest = 1.3f;

    /// <summary>How far (pixels, at 540 x 960) a standing enemy's spot may slide across the screen after a stroke.</summary>
    private const float MostSlide = 25f;

    /// <summary>How far it may slide up or down: the lean does not lift the view.</summary>
    private const float MostRise = 2f;

    /// <summary>The part of the screen's width the lean keeps between a live enemy and the edge.</summary>
    private const float EdgeMargin = 0.1f;

    /// <summary>The frames between the first stroke's release and the second stroke, as a quick player takes.</summary>
    private const int Pause = 40;

    private const int FastStroke = 6;

    private static void StrokeAcrossTheScreen(FirstLevel level, Vector2 from, Vector2 to)
    {
        var input = level.Host.Input;
        for (var i = 0; i <= FastStroke; i++)
        {
            input.PointerPosition = Vector2.Lerp(from, to, i / (float)FastStroke);
            input.PrimaryDown = true;
            level.Run(1);
        }

        input.PrimaryDown = false;
        level.Run(1);
    }

    private static List<string> Standing(FirstLevel level) => level.Scene.FindAllWithTag("Enemy").Select(e => e.Name).ToList();

    [Theory]
    // The second stroke is aimed at the top of the chest, a fair aim at a standing enemy; lower on the
    // back row of the yard, whose cut volumes stand on the play plane in front of them.
    [InlineData("002-crowd.json", "Enemy 4,Enemy 5,Enemy 6", "Enemy 1,Enemy 2,Enemy 3", 1.6f)]
    [InlineData("002-crowd.json", "Enemy 1,Enemy 2,Enemy 3", "Enemy 4,Enemy 5,Enemy 6", 1.6f)]
    [InlineData("005-walkers.json", "Enemy 6", "Enemy 1,Enemy 3", 1.6f)]
    [InlineData("014-yard.json", "Enemy 5,Enemy 7", "Enemy 2,Enemy 4", 1.4f)]
    [InlineData("014-yard.json", "Enemy 2,Enemy 4", "Enemy 5,Enemy 7", 1.4f)]
    public void FastStrokeToTheEdge_LeavesTheOthersWhereTheyShowed_AndTheNextStrokeAimedThereCutsThem(string record, string firstRow, string secondRow, float aim)
    {
        using var level = new FirstLevel(record);
        level.Run(120);
        level.Host.RunUntil(() => !CameraShake.Of(level.Scene).IsShaking, maxFrames: 120);
        var screen = level.Scene.Screen;
        var first = firstRow.Split(',');
        var second = secondRow.Split(',');
        var standing = level.Scene.FindAllWithTag("Enemy").ToDictionary(e => e.Name, e => e.Transform.Position);
        Vector2 Spot(string name, float height) => level.ScreenPoint(standing[name] + new Vector3(0f, height, 0f));
        var chests = standing.Keys.ToDictionary(n => n, n => standing[n] + new Vector3(0f, Chest, 0f));
        var shown = chests.ToDictionary(c => c.Key, c => level.ScreenPoint(c.Value));
        var aimedAt = second.Select(n => Spot(n, aim)).ToList();

        // The first stroke runs through its row out to the nearer side edge of the screen, as a flick does.
        var firstSpots = first.Select(n => shown[n]).ToList();
        var y = firstSpots.Average(s => s.Y);
        var toTheRight = firstSpots.Average(s => s.X) > screen.Width / 2f;
        var (from, to) = toTheRight
            ? (new Vector2(firstSpots.Min(s => s.X) - 50f, y), new Vector2(screen.Width - 5f, y))
            : (new Vector2(firstSpots.Max(s => s.X) + 50f, y), new Vector2(5f, y));
        StrokeAcrossTheScreen(level, from, to);
        var others = standing.Keys.Except(first).ToList();

        var margin = EdgeMargin * screen.Width;
        var (slide, rise, nearestShortfall) = (0f, 0f, 0f);
        for (var frame = 0; frame < Pause; frame++)
        {
            level.Run(1);
            foreach (var name in others)
            {
                var now = level.ScreenPoint(chests[name]);
                slide = MathF.Max(slide, MathF.Abs(now.X - shown[name].X));
                rise = MathF.Max(rise, MathF.Abs(now.Y - shown[name].Y));

                // Nearer the edge than the margin only where it already stood there before the lean.
                if (level.Scene.Find(name)?.CompareTag("Enemy") != true)
                {
                    continue;
                }

                var allowed = MathF.Min(margin, MathF.Min(shown[name].X, screen.Width - shown[name].X));
                nearestShortfall = MathF.Max(nearestShortfall, allowed - MathF.Min(now.X, screen.Width - now.X));
            }
        }

        // The cuts land a few frames after the blade passes, so the rows are checked after the pause.
        Assert.True(!first.Intersect(Standing(level)).Any(), $"the first stroke from {from} to {to} left {string.Join(", ", first.Intersect(Standing(level)))} of its row standing");
        Assert.True(second.All(Standing(level).Contains), $"the first stroke from {from} to {to} cut some of the row the second is aimed at");

        // Aimed where the row showed before the first stroke, from beside its first enemy to beside its last.
        var secondY = aimedAt.Average(s => s.Y);
        StrokeAcrossTheScreen(level, new Vector2(aimedAt.Min(s => s.X) - 50f, secondY), new Vector2(aimedAt.Max(s => s.X) + 50f, secondY));
        level.Run(10);

        output.WriteLine($"{record}: the standing enemies slid up to {slide:0.0} px across and {rise:0.0} px up or down");
        var missed = second.Intersect(Standing(level)).ToList();
        Assert.True(missed.Count == 0, $"the second stroke at {secondY:0} px, aimed where they showed, missed {string.Join(", ", missed)}");
        Assert.True(slide <= MostSlide, $"a standing enemy slid {slide:0} px across the screen after the stroke");
        Assert.True(rise <= MostRise, $"a standing enemy slid {rise:0} px up or down the screen after the stroke");
        Assert.True(nearestShortfall <= 1f, $"the lean pushed a standing enemy {nearestShortfall:0} px nearer the edge than the margin");
        Assert.Empty(level.Errors);
    }
}
