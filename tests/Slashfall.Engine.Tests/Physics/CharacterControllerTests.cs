/*
 * Drives a CharacterController through Move and checks where it ends up against walls, ground,
 * ledges, slopes and filtered colliders. Walker builds the capsule and steps the host once; the
 * tests then call Move, which takes effect at once, and read the position, velocity or grounded
 * state without another step. Scenery is normally placed before Walker, so it has been through
 * that step when the first Move runs. The last two tests cover the flag that tells a Move from a
 * position set by other code.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>A capsule 2 tall, 0.5 across, standing with its feet on the ground at the origin.</summary>
    private static CharacterController Walker(PhysicsScene physics, Vector3? at = null)
    {
        var obj = physics.Scene.CreateObject("walker");
        obj.Transform.Position = at ?? new Vector3(0f, 1.03f, 0f);
        var controller = obj.AddComponent<CharacterController>();
        controller.radius = 0.5f;
        controller.height = 2f;
        physics.Host.Step();
        return controller;
    }

    [Fact]
    public void Move_Unblocked_GoesTheWholeWay_AndVelocityIsTheMoveOverItsTime()
    {
        using var physics = new PhysicsScene();
        physics.Ground();
        var walker = Walker(physics);

        walker.Move(new Vector3(0.4f, 0f, 0f));

        Assert.Equal(0.4f, walker.Transform.Position.X, 4);
        // Move's distance is divided by one physics step: 0.4 / 0.02 = 20 m/s.
        Assert.Equal(0.4f / PhysicsScene.Step, walker.velocity.X, 2);
    }

    [Fact]
    public void Move_IntoAWallAtAnAngle_StopsAtItAndSlidesAlongIt()
    {
        using var physics = new PhysicsScene();
        physics.Ground();
        // The wall is 1 thick around x = 2, so its near face is at 1.5 and a capsule of radius 0.5
        // should stop with its centre close to 1.
        physics.StaticBox(new Vector3(2f, 1f, 0f), new Vector3(1f, 4f, 10f));
        var walker = Walker(physics);

        walker.Move(new Vector3(3f, 0f, 1f));

        var p = walker.Transform.Position;
        Assert.InRange(p.X, 0.9f, 1.5f);
        // The full 1 m along the wall must survive the block; only the part of the move heading
        // into the wall is lost.
        Assert.Equal(1f, p.Z, 2);
        Assert.Equal(1.03f, p.Y, 2);
    }

    [Fact]
    public void Move_Down_StopsOnTheGround_AndIsGrounded()
    {
        using var physics = new PhysicsScene();
        physics.Ground();
        var walker = Walker(physics, new Vector3(0f, 3f, 0f));

        // Asks for y = -2, far below the ground, so the capsule can only end near 1 by being
        // stopped.
        walker.Move(new Vector3(0f, -5f, 0f));

        Assert.True(walker.isGrounded);
        Assert.InRange(walker.Transform.Position.Y, 1f, 1.05f);
        // A move upward has to clear the grounded state straight away, with no step in between.
        walker.Move(new Vector3(0f, 1f, 0f));
        Assert.False(walker.isGrounded);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Move_AgainstALedge_StepsUpOnlyWhenItIsNoHigherThanTheStepOffset(float ledge, bool climbs)
    {
        using var physics = new PhysicsScene();
        physics.Ground();
        // The box spans x from 1 to 5 with its top exactly at the ledge height.
        physics.StaticBox(new Vector3(3f, ledge * 0.5f, 0f), new Vector3(4f, ledge, 4f));
        var walker = Walker(physics);
        walker.stepOffset = 0.3f;

        for (var i = 0; i < 10; i++)
        {
            // Ten moves add up to 2 m forward. The small downward part keeps the capsule pressed
            // to the surface after it steps up.
            walker.Move(new Vector3(0.2f, -0.05f, 0f));
        }

        // A blocked capsule stays near x = 0.5, its radius short of the ledge at x = 1, while a
        // climbing one gets close to 2. The height limit is half the ledge above the start, 1.155
        // for the 0.25 ledge.
        Assert.Equal(climbs, walker.Transform.Position.X > 1.5f);
        Assert.Equal(climbs, walker.Transform.Position.Y > 1.03f + (ledge * 0.5f));
    }

    [Fact]
    public void Move_IntoASlopeSteeperThanTheLimit_DoesNotClimbIt_AGentleOneItWalksUp()
    {
        using var physics = new PhysicsScene();
        physics.Ground();
        var steep = physics.StaticBox(new Vector3(2.5f, 0f, 0f), new Vector3(2f, 2f, 6f));
        // Turned 60 degrees, the side facing the walker becomes a 60 degree slope that leaves the
        // ground near x = 1.35, within reach of the 2 m walk.
        steep.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60f * MathUtil.Deg2Rad);
        var walker = Walker(physics);
        // With stepping off, a gain in height can only come from walking up the slope.
        walker.stepOffset = 0f;
        physics.Host.Step();
        for (var i = 0; i < 20; i++)
        {
            walker.Move(new Vector3(0.1f, 0f, 0f));
        }

        Assert.True(walker.Transform.Position.Y < 1.2f, $"{walker.Transform.Position}");

        using var gentle = new PhysicsScene();
        gentle.Ground();
        var ramp = gentle.StaticBox(new Vector3(3f, -0.5f, 0f), new Vector3(4f, 2f, 6f));
        // At 20 degrees the top face comes out of the ground near x = 1.45 and is about 0.2 high
        // at x = 2, enough to lift the climber past 1.2.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathUtil.Deg2Rad);
        var climber = Walker(gentle);
        climber.stepOffset = 0f;
        gentle.Host.Step();
        for (var i = 0; i < 20; i++)
        {
            climber.Move(new Vector3(0.1f, 0f, 0f));
        }

        Assert.True(climber.Transform.Position.Y > 1.2f, $"{climber.Transform.Position}");
    }

    [Fact]
    public void Move_PassesThroughTriggersDynamicBodiesAndExcludedLayers_ButStopsAtKinematicOnes()
    {
        using var physics = new PhysicsScene();
        physics.Ground();
        physics.StaticBox(new Vector3(1.5f, 1f, 0f), new Vector3(0.2f, 3f, 3f), name: "trigger", trigger: true);
        physics.Box(new Vector3(2.5f, 3f, 0f), new Vector3(0.2f, 1f, 1f), name: "falling");
        physics.StaticBox(new Vector3(3.5f, 1f, 0f), new Vector3(0.2f, 3f, 3f), name: "glass", layer: Layers.Water);
        physics.Box(new Vector3(5f, 1f, 0f), new Vector3(0.2f, 3f, 3f), name: "door", kinematic: true);
        var walker = Walker(physics);
        // The field is a bit mask, so the layer number has to be shifted into its bit.
        walker.excludeLayers = 1 << Layers.Water;

        walker.Move(new Vector3(2.5f, 0f, 0f));
        walker.Move(new Vector3(3f, 0f, 0f));

        // The two moves ask for 5.5 m in all. The door's near face is at 4.9, so a radius of 0.5
        // stops the centre just short of 4.4, beyond both the trigger and the glass.
        Assert.InRange(walker.Transform.Position.X, 4.2f, 4.45f);
    }

    [Fact]
    public void PlacedSinceLastMove_TellsAMoveFromAJump()
    {
        using var physics = new PhysicsScene();
        var walker = Walker(physics);
        // A new controller counts as placed until its first Move.
        Assert.True(walker.PlacedSinceLastMove);

        walker.Move(Vector3.UnitX);
        Assert.False(walker.PlacedSinceLastMove);

        // Writing the Transform directly bypasses Move, which is what the flag has to notice.
        walker.Transform.Position = new Vector3(5f, 5f, 0f);
        Assert.True(walker.PlacedSinceLastMove);
    }

    [Fact]
    public void PlacedSinceLastMove_IsNotSetByATurn()
    {
        using var physics = new PhysicsScene();
        var walker = Walker(physics);
        walker.Move(Vector3.UnitX);
        walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);

        Assert.False(walker.PlacedSinceLastMove);
    }
}
