/*
 * Plays the ball level from its level file through three outcomes: left alone it is lost, its
 * aiming line shows the bounce in advance, and cutting everything wins it. Every test builds its
 * own HazardLevel, runs it for frames or seconds, and reads the stage objects, the log or the
 * final result.
 */
using System.Numerics;
using Slashfall.Game.Tests.Blade;
using Xunit.Abstractions;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>Level 12: two balls bounce between the border walls to the hero unless the blade cuts them.</summary>
[Collection(BladeCollection.Name)]
public sealed class BallLevelTests(ITestOutputHelper output)
{
    [Fact]
    public void DoingNothing_ABallReachesTheHero_AndTheLevelIsLost()
    {
        using var level = new HazardLevel("012-balls.json");

        level.RunSeconds(7f);

        level.AssertLostToTheHazard();
        Assert.Contains(level.LogLines.Messages, m => m.StartsWith("Out Direction: (", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTurretsAimingLine_BouncesOffTheTopBorder_AndEndsOnTheHero()
    {
        using var level = new HazardLevel("012-balls.json");
        level.Run(2);

        var line = level.Stage.FindChild("Turret")!.GetComponent<Engine.Rendering.LineRenderer>()!;
        // Three points make two segments: from the start to the bounce at a height of about 7.6,
        // then down to within 0.31 of the hero's x.
        Assert.Equal(3, line.PositionCount);
        Assert.InRange(line.GetPosition(1).Y, 7.59f, 7.61f);
        var hero = level.Hero.Transform.Position;
        Assert.InRange(line.GetPosition(2).X, hero.X - 0.31f, hero.X + 0.31f);
    }

    [Fact]
    public void CuttingBothBallsThenBothEnemies_WinsTheLevel()
    {
        using var level = new HazardLevel("012-balls.json");

        foreach (var (name, after) in new[] { ("Bouncing Ball", 0.5f), ("Seeking Ball", 0.6f) })
        {
            var ball = level.Stage.FindChild(name)!;
            // The balls are inactive at first and appear in turn, so each is awaited before its
            // flight is timed.
            Assert.True(level.Host.RunUntil(() => ball.ActiveSelf, 400), name + " never came");
            level.RunSeconds(after);
            var velocity = ball.GetComponent<Engine.Physics.Rigidbody>()!.Velocity;
            // The cross product with Z lies in the play plane at right angles to the flight: a
            // velocity along +X gives (0, -1, 0).
            var across = Vector3.Cross(Vector3.Normalize(velocity), Vector3.UnitZ);
            // Aims a tenth of a second ahead, because the ball keeps moving during the six frames
            // of the slice.
            level.SliceThrough(ball.Transform.Position + (velocity * 0.1f), across, 0.7f, frames: 6);
            level.Run(4);
            output.WriteLine($"{name}: destroyed {ball.IsDestroyed}");
            Assert.True(ball.IsDestroyed, name + " was not cut");
        }

        Assert.Equal(4, level.Count("Ball Cut"));
        level.CutBothEnemies();
        level.RunSeconds(6f);

        level.AssertWonClean();
    }
}
