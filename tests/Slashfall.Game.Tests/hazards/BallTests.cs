/*
 * Tests the two bouncing components, BallBouncer and BounceTowardPlayer, on a bare HazardStage
 * with a floor or a trigger zone, and the text format of the direction they log. A typical test
 * adds the component, sets its fields, gives the body a velocity and runs until the component logs
 * its first line. That line marks the bounce, so the velocity read right after it is the outgoing
 * one. Setting the velocity must come last, or the launch would overwrite it.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>Both balls: they bounce from the velocity of the last frame and log where they go.</summary>
public sealed class BallTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so the
    /// capture lasts for one test.
    /// </summary>
    private readonly CapturedLog _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Matches the log context by reference, so lines from any other component do not count as this
    /// ball's bounces.
    /// </summary>
    private List<string> LinesOf(Component ball) => [.. _log.Entries.Where(e => ReferenceEquals(e.Context, ball)).Select(e => e.Message)];

    /// <summary>
    /// The floor is 1 thick and centred at -0.5, which puts its top at y = 0. The ball touches it
    /// with its centre at about 0.25, after falling some 0.35.
    /// </summary>
    private static (HazardStage Stage, GameObject Ball) FallingOntoAFloor()
    {
        var stage = new HazardStage();
        stage.Wall("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        return (stage, stage.Ball(new Vector3(0, 0.6f, 0)));
    }

    // The balls set their launch velocity when they become active; the test's own push comes after.
    private static void Drop(GameObject ball) => ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -3, 0);

    /// <summary>
    /// Stops at the first line, before later physics can change the velocity much. It gives false
    /// if nothing was logged within maxFrames.
    /// </summary>
    private bool RunUntilLogged(HazardStage stage, Component ball, int maxFrames = 120) =>
        stage.Host.RunUntil(() => LinesOf(ball).Count > 0, maxFrames);

    [Fact]
    public void BallBouncer_FallingOntoAFloor_LeavesStraightUpAtItsSpeed_AndLogsTheDirection()
    {
        var (stage, ball) = FallingOntoAFloor();
        var bouncer = ball.AddComponent<BallBouncer>();
        bouncer.reflection = true;
        bouncer.speed = 5f;
        Drop(ball);

        Assert.True(RunUntilLogged(stage, bouncer));

        Assert.Equal(["Out Direction: (0.00, 1.00, 0.00)"], LinesOf(bouncer));
        var velocity = ball.GetComponent<Rigidbody>()!.Velocity;
        // The drop starts at 3 and the ball leaves at 5, so the outgoing speed comes from the
        // field and not from the impact.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), velocity) < 1e-3f, $"velocity {velocity}");
    }

    [Fact]
    public void BallBouncer_WithoutReflection_IsLeftToPlainPhysics_AndLogsNothing()
    {
        var (stage, ball) = FallingOntoAFloor();
        var bouncer = ball.AddComponent<BallBouncer>();
        bouncer.speed = 5f;
        Drop(ball);

        // The fall of 0.35 at 3 units per second takes about 0.12 s, so the frames must cover the
        // landing for the empty log to mean anything.
        stage.Host.RunFrames(40);

        Assert.Empty(LinesOf(bouncer));
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Y < 0.5f);
    }

    [Fact]
    public void BallBouncer_Launch_GoesAlongTheNormalisedDirectionAtSpeed_Spinning()
    {
        var stage = new HazardStage();
        var ball = stage.Ball(Vector3.Zero);
        var bouncer = ball.AddComponent<BallBouncer>();
        bouncer.initialDirection = new Vector3(3, 4, 0);
        bouncer.speed = 2f;
        // The component became active when it was added, before its direction and speed were set.
        // Switching the object off and on launches it again with the new values.
        ball.SetActive(false);
        ball.SetActive(true);

        stage.Host.Step();

        var body = ball.GetComponent<Rigidbody>()!;
        // (3, 4, 0) has length 5, so it normalises to (0.6, 0.8, 0), and at speed 2 that gives
        // (1.2, 1.6, 0).
        Assert.True(Vector3.Distance(new Vector3(1.2f, 1.6f, 0), body.Velocity) < 1e-3f, $"velocity {body.Velocity}");
        Assert.True(body.AngularVelocity.Z > 1f, $"spin {body.AngularVelocity}");
    }

    [Fact]
    public void BallBouncer_CentreAlreadyInsideTheTrigger_GoesOnInItsLastDirectionAtSpeed()
    {
        var stage = new HazardStage();
        stage.Wall("Zone", new Vector3(1, 0, 0), new Vector3(2.2f, 2, 2), trigger: true);
        // The zone begins at x = -0.1. At 10 units per second the ball covers its own radius of
        // 0.05 in 0.005 s, so a single step can carry its centre inside before the trigger is
        // noticed.
        var ball = stage.Ball(new Vector3(-0.6f, 0, 0), radius: 0.05f);
        var bouncer = ball.AddComponent<BallBouncer>();
        bouncer.reflection = true;
        bouncer.speed = 5f;
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);

        Assert.True(RunUntilLogged(stage, bouncer));

        Assert.Equal(["Out Direction: (1.00, 0.00, 0.00)"], LinesOf(bouncer));
        var velocity = ball.GetComponent<Rigidbody>()!.Velocity;
        // Only the speed changes, from 10 to 5; the direction stays +X because there is no outer
        // side to bounce off.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), velocity) < 1e-3f, $"velocity {velocity}");
    }

    [Fact]
    public void BallBouncer_TriggerSeenFromOutside_BouncesOffItsNearestSide()
    {
        var stage = new HazardStage();
        // The zone spans x from 1 to 3. The ball comes from x = 0 and meets the side at x = 1,
        // whose normal is -X, so it is sent straight back.
        stage.Wall("Zone", new Vector3(2, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var ball = stage.Ball(new Vector3(0, 0, 0));
        var bouncer = ball.AddComponent<BallBouncer>();
        bouncer.reflection = true;
        bouncer.speed = 4f;
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(3, 0, 0);

        Assert.True(RunUntilLogged(stage, bouncer));

        Assert.Equal(["Out Direction: (-1.00, 0.00, 0.00)"], LinesOf(bouncer));
    }

    [Fact]
    public void BounceTowardPlayer_FullBias_FliesAtThePlayer_WithTheDistanceInItsSpeed()
    {
        var (stage, ball) = FallingOntoAFloor();
        var hero = stage.Scene.CreateObject("Hero");
        // The hero's height equals that of the ball's centre at contact, so the flight is nearly
        // level and about 2 units long.
        hero.Transform.Position = new Vector3(2, 0.25f, 0);
        var bouncer = ball.AddComponent<BounceTowardPlayer>();
        bouncer.bias = 1f;
        bouncer.playerTransform = hero.Transform;
        Drop(ball);

        Assert.True(RunUntilLogged(stage, bouncer));

        var body = ball.GetComponent<Rigidbody>()!;
        // The offset to the player is not normalised: the distance of about 2, times 10, gives a
        // speed of about 20. A farther player would get a faster ball.
        var expected = (hero.Transform.Position - ball.Transform.Position) * 10f;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}, expected {expected}");
        Assert.InRange(body.Velocity.Length(), 19.9f, 20.1f);
    }

    /// <summary>
    /// A bias of -2 clamps to 0 and gives the plain reflection, 10 upward. At 0.5 the result is (1
    /// - 0.4 * 0.5) * 10 = 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(-2f, 10f)]
    [InlineData(0.5f, 8f)]
    public void BounceTowardPlayer_Bias_BlendsReflectionAndPlayer_ClampedToItsRange(float bias, float expectedUp)
    {
        var (stage, ball) = FallingOntoAFloor();
        var hero = stage.Scene.CreateObject("Hero");
        hero.Transform.Position = new Vector3(4, 0.85f, 0);
        var bouncer = ball.AddComponent<BounceTowardPlayer>();
        bouncer.bias = bias;
        bouncer.playerTransform = hero.Transform;
        Drop(ball);

        Assert.True(RunUntilLogged(stage, bouncer));

        // out = r + (p - r) t with r = (0, 1, 0) and p about (4, 0.6, 0): y = 1 - 0.4 t (times 10).
        var velocity = ball.GetComponent<Rigidbody>()!.Velocity;
        Assert.InRange(velocity.Y, expectedUp - 0.2f, expectedUp + 0.2f);
        var p = hero.Transform.Position - ball.Transform.Position;
        // The reflection has no sideways part, so x comes from the player's share alone: about 4 *
        // 10 * 0.5 = 20 at half bias, and 0 when the bias clamps to 0.
        Assert.True(MathF.Abs(velocity.X - (p.X * 10f * Math.Clamp(bias, 0f, 1f))) < 1e-3f, $"velocity {velocity}");
    }

    [Fact]
    public void BounceTowardPlayer_OverFullBias_ActsAsOne()
    {
        var (stage, ball) = FallingOntoAFloor();
        var hero = stage.Scene.CreateObject("Hero");
        hero.Transform.Position = new Vector3(2, 0.25f, 0);
        var bouncer = ball.AddComponent<BounceTowardPlayer>();
        // Without the clamp, a blend of 3 would shoot past the player's direction; with it, the
        // result is the same as for a bias of 1.
        bouncer.bias = 3f;
        bouncer.playerTransform = hero.Transform;
        Drop(ball);

        Assert.True(RunUntilLogged(stage, bouncer));

        var expected = (hero.Transform.Position - ball.Transform.Position) * 10f;
        Assert.True(Vector3.Distance(expected, ball.GetComponent<Rigidbody>()!.Velocity) < 1e-3f);
    }

    [Fact]
    public void OutDirection_HasTwoDecimalsPerComponent_WhateverTheCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, which would show up in the text if the format
        // followed the current culture.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal("Out Direction: (0.71, -0.71, 0.00)", BounceMath.OutDirection(new Vector3(0.7071f, -0.7071f, 0f)));
        }
        finally
        {
            // The culture outlives the test on its thread, so it is restored even when the
            // assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
