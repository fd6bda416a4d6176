using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

/// <summary>Settling drag: a body that only swings or turns slowly for a while comes to rest and sleeps.</summary>
public sealed class SettlingTests
{
    /// <summary>A limb hanging from a still one by a character joint, set swinging slowly: a spin of 3 about its middle swings it at up to 0.65 rad/s, 7 at up to 1.5 rad/s.</summary>
    private static Rigidbody SwingingLimb(PhysicsScene s, float settlingDrag, float spin)
    {
        var upper = s.Box(new Vector3(0f, 5f, 0f), new Vector3(0.2f, 1f, 0.2f), name: "upper", kinematic: true);
        var lower = s.Box(new Vector3(0f, 3.9f, 0f), new Vector3(0.2f, 1f, 0.2f), name: "lower");
        var joint = lower.AddComponent<CharacterJoint>();
        joint.connectedBody = upper.GetComponent<Rigidbody>();
        joint.anchor = new Vector3(0f, 0.55f, 0f);
        joint.axis = Vector3.UnitY;
        joint.swing1Limit = joint.swing2Limit = 60f;
        var body = lower.GetComponent<Rigidbody>()!;
        body.settlingDrag = settlingDrag;
        body.AngularVelocity = new Vector3(0f, 0f, spin);
        return body;
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(7f)]
    public void SlowlySwingingLimb_WithSettlingDrag_ComesToRestAndSleepsWithinFiveSeconds(float spin)
    {
        using var s = new PhysicsScene();
        var limb = SwingingLimb(s, settlingDrag: 8f, spin);

        s.RunSeconds(5f);

        Assert.True(limb.IsSleeping, $"still swinging at {limb.AngularVelocity.Length():0.00} rad/s");

        // It sleeps hanging straight down, where a swing comes to rest: not held up on one side.
        var hanging = Vector3.Dot(limb.Transform.Up, Vector3.UnitY);
        Assert.True(hanging > 0.995f, $"the limb rests {MathF.Acos(hanging) * 180f / MathF.PI:0.0} degrees off the vertical");
    }

    [Fact]
    public void SlowlySwingingLimb_WithoutSettlingDrag_SwingsOn()
    {
        using var s = new PhysicsScene();
        var limb = SwingingLimb(s, settlingDrag: 0f, spin: 3f);

        s.RunSeconds(5f);

        Assert.False(limb.IsSleeping);
    }

    [Fact]
    public void SettledLimbKnockedHard_SwingsUpAsFreelyAsOneThatNeverSettled()
    {
        using var s = new PhysicsScene();
        var limb = SwingingLimb(s, settlingDrag: 8f, spin: 3f);
        s.RunSeconds(5f);
        Assert.True(limb.IsSleeping);

        // Knocked hard (a second cut, a blast): it swings up as a limb without the drag would.
        limb.AngularVelocity = new Vector3(0f, 0f, 6f);
        var highest = 0f;
        for (var i = 0; i < 50; i++)
        {
            s.Host.Step();
            highest = MathF.Max(highest, MathF.Acos(Math.Clamp(Vector3.Dot(limb.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI);
        }

        using var free = new PhysicsScene();
        var control = SwingingLimb(free, settlingDrag: 0f, spin: 0f);
        free.Host.Step();
        control.AngularVelocity = new Vector3(0f, 0f, 6f);
        var controlHighest = 0f;
        for (var i = 0; i < 50; i++)
        {
            free.Host.Step();
            controlHighest = MathF.Max(controlHighest, MathF.Acos(Math.Clamp(Vector3.Dot(control.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI);
        }

        Assert.InRange(highest, controlHighest - 2f, controlHighest + 2f);
    }

    /// <summary>
    /// The stub of a cut arm left on its shoulder: 16 cm long and a quarter of a kilo, hanging from a
    /// still body by a character joint, set swinging about its pivot at <paramref name="spin"/>. So
    /// short a pendulum swings back and forth about twice a second.
    /// </summary>
    private static Rigidbody SwingingStub(PhysicsScene s, float settlingDrag, float spin)
    {
        s.Box(new Vector3(0f, 5f, 0f), new Vector3(0.4f, 1f, 0.3f), name: "torso", kinematic: true);
        var stub = s.Box(new Vector3(0f, 4.4f, 0f), new Vector3(0.12f, 0.16f, 0.12f), mass: 0.27f, name: "stub");
        var joint = stub.AddComponent<CharacterJoint>();
        joint.connectedBody = s.Scene.Find("torso")!.GetComponent<Rigidbody>();
        joint.anchor = new Vector3(0f, 0.09f, 0f);
        joint.axis = Vector3.UnitY;
        joint.swing1Limit = joint.swing2Limit = 60f;
        var body = stub.GetComponent<Rigidbody>()!;
        body.settlingDrag = settlingDrag;
        body.AngularVelocity = new Vector3(0f, 0f, spin);
        body.Velocity = Vector3.Cross(new Vector3(0f, 0f, spin), new Vector3(0f, -0.09f, 0f));
        return body;
    }

    [Fact]
    public void ShortStubSwingingOnItsJoint_WithSpinPeaksOverTheLimbsLimit_ComesToRestAndSleeps()
    {
        using var s = new PhysicsScene();
        var stub = SwingingStub(s, settlingDrag: 8f, spin: 4f);

        // Its swing is slow, but at the bottom of each one it turns faster than a limb that counts as settling.
        var peak = 0f;
        for (var i = 0; i < 50; i++)
        {
            s.Host.Step();
            peak = MathF.Max(peak, stub.AngularVelocity.Length());
        }

        Assert.True(peak > 3.2f, $"the stub swings at up to {peak:0.00} rad/s only");

        s.RunSeconds(4f);

        Assert.True(stub.IsSleeping, $"still swinging at {stub.AngularVelocity.Length():0.00} rad/s");
        var hanging = Vector3.Dot(stub.Transform.Up, Vector3.UnitY);
        Assert.True(hanging > 0.995f, $"the stub rests {MathF.Acos(hanging) * 180f / MathF.PI:0.0} degrees off the vertical");
    }

    [Fact]
    public void ShortStubSwingingOnItsJoint_WithoutSettlingDrag_SwingsOn()
    {
        using var s = new PhysicsScene();
        var stub = SwingingStub(s, settlingDrag: 0f, spin: 4f);

        s.RunSeconds(5f);

        Assert.False(stub.IsSleeping);
    }

    /// <summary>A short piece turning fast, its end far over a metre a second, is moving: the drag leaves it alone.</summary>
    [Fact]
    public void ShortPieceSpinningFast_KeepsItsSpin()
    {
        using var s = new PhysicsScene();
        var piece = s.Box(new Vector3(0f, 5f, 0f), new Vector3(0.12f, 0.16f, 0.12f), mass: 0.27f).GetComponent<Rigidbody>()!;
        piece.useGravity = false;
        piece.settlingDrag = 8f;
        piece.AngularVelocity = new Vector3(0f, 0f, 12f);

        s.RunSeconds(3f);

        Assert.True(piece.AngularVelocity.Length() > 10f, $"slowed to {piece.AngularVelocity.Length():0.00} rad/s");
    }

    [Fact]
    public void BodyFallenOutOfTheLevel_StopsBelowTheFallLimit_AndSleeps()
    {
        using var s = new PhysicsScene();
        s.World.FallLimit = -20f;
        var body = s.Box(new Vector3(0f, 5f, 0f)).GetComponent<Rigidbody>()!;

        s.RunSeconds(4f);

        Assert.True(body.IsSleeping, $"still falling at {body.Velocity.Length():0.0} m/s, {body.Transform.Position.Y:0.0} m");
        Assert.InRange(body.Transform.Position.Y, -22f, -20f);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // Game code can still fetch it back.
        body.Teleport(new Vector3(0f, 5f, 0f));
        s.RunSeconds(0.5f);
        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.Y < 5f, "it falls again");
    }
}
