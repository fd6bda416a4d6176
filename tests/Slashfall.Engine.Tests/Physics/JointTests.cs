/*
 * Exercises character and configurable joints in a headless PhysicsScene: anchors, swing and twist
 * limits, teardown, and when jointed bodies may collide. Tests place boxes so that limbs meet at a
 * known pivot, attach a joint, run fixed steps and then measure positions, angles or speeds. Limbs
 * supplies the common two-limb setup and SwingDegrees measures tilt from the vertical. Where
 * enableCollision is on, the outcome depends on whether the limbs already overlap at the pivot, so
 * the starting coordinates matter as much as the joint settings.
 */
using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>An upper limb pinned in the air and a lower limb hanging from its end by a character joint.</summary>
    private static (GameObject Upper, GameObject Lower, CharacterJoint Joint) Limbs(PhysicsScene s, float swing = 30f)
    {
        // The upper limb spans y 4.5 to 5.5 and the lower 3.5 to 4.5, so the lower limb's local
        // anchor of 0.5 falls on their shared end at y = 4.5. Being kinematic, the upper limb
        // stays put and measurements can use world coordinates.
        var upper = s.Box(new Vector3(0f, 5f, 0f), new Vector3(0.2f, 1f, 0.2f), name: "upper", kinematic: true);
        var lower = s.Box(new Vector3(0f, 4f, 0f), new Vector3(0.2f, 1f, 0.2f), name: "lower");
        var joint = lower.AddComponent<CharacterJoint>();
        joint.connectedBody = upper.GetComponent<Rigidbody>();
        joint.anchor = new Vector3(0f, 0.5f, 0f);
        // Y runs along the limb, so twist is a turn about its length and swing is a tilt away from
        // it.
        joint.axis = Vector3.UnitY;
        joint.swingAxis = Vector3.UnitX;
        joint.swing1Limit = swing;
        joint.swing2Limit = swing;
        joint.lowTwistLimit = -10f;
        joint.highTwistLimit = 10f;
        return (upper, lower, joint);
    }

    /// <summary>
    /// Rounding can push the dot product slightly beyond 1, for which Acos returns NaN; the clamp
    /// prevents that.
    /// </summary>
    private static float SwingDegrees(GameObject lower) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(lower.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void CharacterJoint_HoldsTheLimbAtItsAnchor_AndWithinItsSwingLimit()
    {
        using var s = new PhysicsScene();
        var (_, lower, joint) = Limbs(s, swing: 30f);
        s.Host.Step();
        Assert.True(joint.IsBuilt);

        // Gravity turned sideways drags the limb against its cone for two seconds.
        s.World.Gravity = new Vector3(15f, 0f, 0f);
        // Peaks are kept over the whole run, since a brief overshoot or a gap at the anchor could
        // be gone by the last frame.
        var maxSwing = 0f;
        var maxGap = 0f;
        for (var i = 0; i < 100; i++)
        {
            s.Host.Step();
            maxSwing = MathF.Max(maxSwing, SwingDegrees(lower));
            // The limb's top in world space, which should stay at the pivot (0, 4.5, 0) however
            // far the limb swings.
            var top = lower.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
            maxGap = MathF.Max(maxGap, Vector3.Distance(top, new Vector3(0f, 4.5f, 0f)));
        }

        // The lower bound keeps the test honest: a limb that barely moved would pass the upper
        // bound without the limit ever being reached.
        Assert.True(maxSwing > 27f, $"the pull should swing the limb up to its limit: {maxSwing}");
        Assert.True(maxSwing < 36f, $"swing went to {maxSwing} degrees against a 30 degree limit");
        Assert.InRange(SwingDegrees(lower), 28f, 32f);
        Assert.True(maxGap < 0.05f, $"the limb left its anchor by {maxGap}");
    }

    [Fact]
    public void CharacterJoint_TwistLimit_StopsASpin()
    {
        using var s = new PhysicsScene();
        var (_, lower, _) = Limbs(s);
        s.Host.Step();
        var rb = lower.GetComponent<Rigidbody>()!;

        // At 10 rad/s an unlimited limb would turn about 573 degrees in the second that follows,
        // far past the 10 degree limit.
        rb.AngularVelocity = new Vector3(0f, 10f, 0f);
        s.RunSeconds(1f);

        var forward = lower.Transform.Forward;
        // This heading about Y is zero when forward points along -Z. The bound of 16 leaves 6
        // degrees for the limit to give.
        var twist = MathF.Atan2(forward.X, -forward.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(twist), 0f, 16f);
    }

    [Theory]
    [InlineData("joint")]
    [InlineData("body")]
    [InlineData("object")]
    public void DestroyingTheJointOrABody_LetsTheLimbFall(string destroy)
    {
        using var s = new PhysicsScene();
        var (upper, lower, joint) = Limbs(s);
        s.RunSeconds(0.2f);
        // Shows that the joint was holding the limb, so the later drop can be put down to the
        // destruction.
        Assert.True(lower.Transform.Position.Y > 3.9f);

        // Three ways to lose the joint: the component itself, the body it connects to, or the
        // whole object carrying that body.
        s.Scene.Destroy(destroy switch
        {
            "joint" => joint,
            "body" => upper.GetComponent<Rigidbody>(),
            _ => upper,
        });
        s.RunSeconds(0.5f);

        Assert.True(lower.Transform.Position.Y < 3f, $"the limb should fall once its joint is gone: {lower.Transform.Position}");
        // Holds in the "body" and "object" cases too, where the joint component was not the thing
        // destroyed.
        Assert.False(joint.IsBuilt);
    }

    [Fact]
    public void EnableCollision_DecidesWhetherConnectedBodiesCollide()
    {
        using var s = new PhysicsScene();

        // Two overlapping boxes joined by a loose joint: kept apart only when collision is enabled.
        var a = s.Box(new Vector3(0f, 5f, 0f), name: "a", kinematic: true);
        // Unit boxes 0.6 apart overlap by 0.4, and they stop touching at a distance of 1. With
        // gravity off for b, sideways movement tells whether contacts are at work.
        var b = s.Box(new Vector3(0.6f, 5f, 0f), name: "b");
        b.GetComponent<Rigidbody>()!.useGravity = false;
        var joint = b.AddComponent<ConfigurableJoint>();
        joint.connectedBody = a.GetComponent<Rigidbody>();
        joint.enableCollision = false;
        s.RunSeconds(0.3f);
        Assert.InRange(b.Transform.Position.X, 0.55f, 0.65f);

        // Switched on while the joint is already live, so the change has to take effect without
        // the joint being recreated.
        joint.enableCollision = true;
        s.RunSeconds(0.5f);

        Assert.True(b.Transform.Position.X > 0.9f, $"with collision on, the boxes push apart: {b.Transform.Position}");
    }

    [Theory]
    [InlineData(0.05f, true)]  // modelled 5 cm into the upper limb at the pivot
    [InlineData(-0.05f, false)] // clear of it: they meet only if they swing into each other
    public void EnableCollision_LimbsOverlappingAtThePivot_NeverPushEachOtherApart(float reach, bool keptApart)
    {
        using var s = new PhysicsScene();
        var upper = s.Box(new Vector3(0f, 5f, 0f), new Vector3(0.2f, 1f, 0.2f), name: "upper", kinematic: true);
        // With reach 0.05 the limb's top is at 4.55, inside the upper limb that ends at 4.5; with
        // -0.05 it is at 4.45, leaving a gap.
        var lower = s.Box(new Vector3(0f, 4f + reach, 0f), new Vector3(0.2f, 1f, 0.2f), name: "lower");
        var joint = lower.AddComponent<CharacterJoint>();
        joint.connectedBody = upper.GetComponent<Rigidbody>();
        // The anchor moves against reach so that the pivot stays at y = 4.5: 4.05 + 0.45 or 3.95 +
        // 0.55.
        joint.anchor = new Vector3(0f, 0.5f - reach, 0f);
        joint.axis = Vector3.UnitY;
        joint.enableCollision = true;
        s.RunSeconds(1f);

        var body = lower.GetComponent<Rigidbody>()!;
        // An overlapping pair is expected to be ignored even though enableCollision is true,
        // because contacts would fight the joint. Limbs that start clear remain a colliding pair.
        Assert.Equal(keptApart, s.World.IsJointPairIgnored(body, upper.GetComponent<Rigidbody>()!));
        Assert.True(body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.05f, $"the limb should hang still: {body.Velocity}, {body.AngularVelocity}");
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(-0.05f, false)]
    public void EnableCollision_WithTheLimbsCollidersSwitchedOnInTheSameFrame_StillSeesTheOverlap(float reach, bool keptApart)
    {
        // A character going limp: its limbs were kinematic with their colliders off, and all of it
        // turns on at once, as a ragdoll switch does.
        using var s = new PhysicsScene();
        var upper = s.Box(new Vector3(0f, 5f, 0f), new Vector3(0.2f, 1f, 0.2f), name: "upper", kinematic: true);
        var lower = s.Box(new Vector3(0f, 4f + reach, 0f), new Vector3(0.2f, 1f, 0.2f), name: "lower", kinematic: true);
        var joint = lower.AddComponent<CharacterJoint>();
        joint.connectedBody = upper.GetComponent<Rigidbody>();
        joint.anchor = new Vector3(0f, 0.5f - reach, 0f);
        joint.axis = Vector3.UnitY;
        var colliders = new[] { upper.GetComponent<BoxCollider>()!, lower.GetComponent<BoxCollider>()! };
        foreach (var collider in colliders)
        {
            collider.Enabled = false;
        }

        // The joint lives for half a second with the colliders off, so an overlap looked for
        // during this time would find nothing.
        s.RunSeconds(0.5f);
        joint.enableCollision = true;
        foreach (var collider in colliders)
        {
            collider.Enabled = true;
        }

        var body = lower.GetComponent<Rigidbody>()!;
        // No step runs between enabling the colliders and freeing the body, so the next step meets
        // all the changes together and must judge the overlap with the colliders on.
        body.isKinematic = false;
        s.RunSeconds(1f);

        Assert.Equal(keptApart, s.World.IsJointPairIgnored(body, upper.GetComponent<Rigidbody>()!));
        Assert.True(body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.05f, $"the limb should hang still: {body.Velocity}, {body.AngularVelocity}");
    }

    [Theory]
    [InlineData(true, false)]  // two legs on one hips
    [InlineData(false, true)]  // a leg and a loose piece lying against it
    public void LimbsHungOnOneSameLimb_NeverPushEachOther(bool bothJointed, bool pushedApart)
    {
        using var s = new PhysicsScene();
        var hips = s.Box(new Vector3(0f, 5f, 0f), new Vector3(0.6f, 0.2f, 0.2f), name: "hips", kinematic: true);
        // A leg spans y 3.9 to 4.9 and its anchor is at the underside of the hips, y = 4.9.
        GameObject Leg(float x, string name, bool jointed)
        {
            var leg = s.Box(new Vector3(x, 4.4f, 0f), new Vector3(0.2f, 1f, 0.2f), name: name);
            if (jointed)
            {
                var joint = leg.AddComponent<CharacterJoint>();
                joint.connectedBody = hips.GetComponent<Rigidbody>();
                joint.anchor = new Vector3(0f, 0.5f, 0f);
                joint.axis = Vector3.UnitY;
                joint.enableCollision = true;
            }
            else
            {
                // With no connectedBody the leg is still held at its top but shares no limb with
                // the other leg, which makes it the contrast case.
                var pin = leg.AddComponent<CharacterJoint>();
                pin.anchor = new Vector3(0f, 0.5f, 0f);
                pin.axis = Vector3.UnitY;
            }

            return leg;
        }

        // Side by side, 5 cm into each other.
        var left = Leg(-0.075f, "left", jointed: true);
        var right = Leg(0.075f, "right", jointed: bothJointed);
        s.RunSeconds(1f);

        var spin = left.GetComponent<Rigidbody>()!.AngularVelocity.Length() + right.GetComponent<Rigidbody>()!.AngularVelocity.Length();
        var apart = right.Transform.Position.X - left.Transform.Position.X;
        // The centres start 0.15 apart and legs 0.2 wide stop overlapping at 0.2, so passing that
        // distance means contacts separated them.
        Assert.Equal(pushedApart, apart > 0.2f);
        if (!pushedApart)
        {
            Assert.True(spin < 0.05f, $"the legs should hang still side by side: {spin} rad/s, {apart} apart");
        }
    }

    [Fact]
    public void ConfigurableJoint_LockedLinearAxes_HoldTheAnchor_FreeAngularLetsItSwing()
    {
        using var s = new PhysicsScene();
        var hanger = s.Box(new Vector3(0f, 3f, 0f), new Vector3(0.2f, 1f, 0.2f), name: "hanger");
        var joint = hanger.AddComponent<ConfigurableJoint>();
        joint.anchor = new Vector3(0f, 0.5f, 0f);
        // No connectedBody is set, so the locked axes must hold the box's top at its starting
        // point, y = 3.5, while the sideways speed given next can only become a swing.
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        hanger.GetComponent<Rigidbody>()!.Velocity = new Vector3(2f, 0f, 0f);

        s.RunSeconds(1f);

        var top = hanger.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
        Assert.True(Vector3.Distance(top, new Vector3(0f, 3.5f, 0f)) < 0.05f, $"anchor moved to {top}");
        Assert.True(SwingDegrees(hanger) > 5f, "free angular axes let it swing");
    }
}
