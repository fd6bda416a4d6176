/*
 * Checks RopeClimbing, which ties a kinematic body to two particles of a rope, moves it with them
 * and passes on the weight resting on it. Clinging builds the rope, the climber and the links
 * between them, and lets the rig settle; the tests then disturb the rope or the body and step.
 * Cutting is tried both by calling RopeSplit by hand and by a blade stroke, and ends in the body
 * either letting go or staying on the piece that still has both holds.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Game.Ropes;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Ropes;

/// <summary>A body clinging to a rope at two holds: how it follows, weighs and lets go.</summary>
[Collection(BladeCollection.Name)]
public sealed class RopeClimbingTests
{
    private static readonly Vector3 Top = new(0f, 4f, 0f);

    /// <summary>
    /// A 1 x 1 body whose holds (0, +0.5) and (0, -0.5) lie on a 31-particle rope hanging from
    /// (0, 4, 0) by 3, particles 0.1 apart: the holds start at particles 15 and 25.
    /// </summary>
    private static (RopeRig Rig, RopeClimbing Climber, Rope Rope) Clinging()
    {
        var rig = new RopeRig();
        rig.AddBlade();
        var cutter = rig.AddRope(Top, particles: 31, length: 3f);
        var rope = cutter.GetComponent<Rope>()!;
        var prototype = rig.Scene.CreateObject("Climber");
        prototype.Transform.Position = new Vector3(0f, 2f, 0f);
        prototype.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        prototype.AddComponent<BoxCollider>().size = Vector3.One;
        BladeRig.AddMachine(prototype, "Grip");
        var climbing = prototype.AddComponent<RopeClimbing>();
        // With no sideways extent both holds lie on the body's vertical axis, so the half turn
        // about Y leaves them on the rope.
        climbing.extentLeft = 0f;
        climbing.extentRight = 0f;
        climbing.rope = rope;
        // The copy is made after the rope and extents are set, so that it starts with them and can
        // look for its particles.
        var live = rig.Scene.Instantiate(prototype);
        // The event test takes the first part of the target path and expects this name.
        live.Name = "Climber";
        rig.Scene.Destroy(prototype);
        // The cutter has to point at the live copy, as the prototype is destroyed and could not
        // react to a cut.
        cutter.ropeClimbing = live.GetComponent<RopeClimbing>();
        rig.Settle();
        return (rig, live.GetComponent<RopeClimbing>()!, rope);
    }

    [Fact]
    public void SetUp_FindsTheHoldParticles_LogsThem_AndMakesTheBodyKinematic()
    {
        // Capturing starts before the set-up because the two messages are written while the
        // climber is being set up.
        var log = new CapturedLog();
        var (rig, climber, rope) = Clinging();
        using var _ = rig;
        log.Dispose();

        Assert.Equal(15, climber.particleUp);
        Assert.Equal(25, climber.particleDown);
        Assert.Equal(1f, climber.distance, 2);
        Assert.True(climber.rb!.isKinematic);
        Assert.Contains(log.Entries, e => e.Message == "particle index up15");
        Assert.Contains(log.Entries, e => e.Message == "particle index down25");
    }

    [Fact]
    public void UntouchedBody_GivesBothHoldParticlesAMultiplierOfOne_AndFollowsTheRopeAsItSwings()
    {
        var (rig, climber, rope) = Clinging();
        using var _ = rig;
        // A value other than 1 is put in first, so that finding 1 after the step shows the climber
        // wrote it.
        rope.SetMassMultiplier(climber.particleUp, 3f);
        rig.Step();
        Assert.Equal(1f, rope.GetMassMultiplier(climber.particleUp));
        Assert.Equal(1f, rope.GetMassMultiplier(climber.particleDown));

        // Only particles from 10 down are pushed. The top of the rope stays at rest, so the rope
        // swings instead of moving sideways as a whole.
        for (var k = 10; k < 31; k++)
        {
            rope.SetParticleVelocity(k, new Vector3(2f, 0f, 0f));
        }

        rig.Step(15);
        var mid = (rope.GetParticlePosition(climber.particleUp) + rope.GetParticlePosition(climber.particleDown)) * 0.5f;
        Assert.True(climber.Transform.Position.X > 0.1f, $"{climber.Transform.Position}");
        // The body should ride at the midpoint of its holds; the tolerance of 0.1 allows for a
        // small lag behind the moving rope.
        Assert.True(Vector3.Distance(mid, climber.Transform.Position) < 0.1f, $"{mid} vs {climber.Transform.Position}");
    }

    [Fact]
    public void FixedHoldParticle_StaysFixed()
    {
        var (rig, climber, rope) = Clinging();
        using var _ = rig;
        // A multiplier of 0 marks a fixed particle. If the climber wrote its usual 1 over it, the
        // particle would come loose.
        rope.SetMassMultiplier(climber.particleDown, 0f);
        rig.Step(3);
        Assert.Equal(0f, rope.GetMassMultiplier(climber.particleDown));
        Assert.Equal(1f, rope.GetMassMultiplier(climber.particleUp));
    }

    [Fact]
    public void CrateOfMassTwoRestingOnTheBody_HoldMultipliersAreEleven_AndOneAfterItLeaves()
    {
        var (rig, climber, rope) = Clinging();
        using var _ = rig;
        // The body's half height of 0.5 plus the crate's 0.25 is 0.75, so at 0.76 the crate starts
        // 0.01 above it and settles into contact without a hard knock.
        var crate = rig.AddCrate(climber.Transform.Position + new Vector3(0f, 0.76f, 0f), size: 0.5f, mass: 2f, kinematic: false);
        rig.Step(10);
        Assert.Equal(11f, rope.GetMassMultiplier(climber.particleUp));
        Assert.Equal(11f, rope.GetMassMultiplier(climber.particleDown));

        // Made kinematic before it is moved away, so it neither falls nor drifts back, and the
        // weight on the climber really ends.
        crate.isKinematic = true;
        crate.Transform.Position = new Vector3(5f, 0f, 0f);
        rig.Step(3);
        Assert.Equal(1f, rope.GetMassMultiplier(climber.particleUp));
        Assert.Equal(1f, rope.GetMassMultiplier(climber.particleDown));
    }

    [Fact]
    public void HoldsPulledToOneAndAHalfTimesTheirDistance_OneStepHalvesTheExcess()
    {
        var (rig, climber, rope) = Clinging();
        using var _ = rig;
        // With both particles fixed, the rope solver leaves them alone, and any movement in the
        // step comes from the climber's own correction.
        rope.SetMassMultiplier(climber.particleUp, 0f);
        rope.SetMassMultiplier(climber.particleDown, 0f);
        var up = rope.GetParticlePosition(climber.particleUp);
        rope.SetParticlePosition(climber.particleDown, up - new Vector3(0f, 1.5f * climber.distance, 0f));

        rig.Step();

        var now = Vector3.Distance(rope.GetParticlePosition(climber.particleUp), rope.GetParticlePosition(climber.particleDown));
        // The holds are 0.5 of their distance too far apart, and one step takes off half of that:
        // 1.5 becomes 1.25. The change of 0.25 is shared, so the upper particle moves down by
        // 0.125.
        Assert.Equal(1.25f * climber.distance, now, 3);
        Assert.Equal(up.Y - (0.125f * climber.distance), rope.GetParticlePosition(climber.particleUp).Y, 3);
    }

    /// <summary>
    /// The lower hold is particle 25. A cut at 24 or at 25 itself frees the body, while a cut at 26
    /// leaves both holds on the upper piece.
    /// </summary>
    [Theory]
    [InlineData(24, true)]
    [InlineData(25, true)]
    [InlineData(26, false)]
    public void RopeCut_AtOrAboveTheLowerHold_LetsGo_BelowIt_KeepsClinging(int cutAt, bool letsGo)
    {
        var (rig, climber, rope) = Clinging();
        using var _ = rig;
        var pieces = new Rope?[2];
        rope.Split(cutAt, pieces);

        // Called directly with the two pieces, so the cut index is exact and does not depend on
        // where a stroke meets the rope.
        climber.RopeSplit(cutAt, pieces);
        var events = rig.Blades.Events().Where(e => e.Event == "Activate Ragdoll").ToList();
        rig.Step();

        Assert.Equal(letsGo ? 1 : 0, events.Count);
        Assert.Equal(letsGo, climber.IsDestroyed);
        Assert.Equal(letsGo, climber.GameObject.GetComponent<Rigidbody>() is null);
        // A freed body ends up referring to the lower piece, pieces[1], and one that still clings
        // to the upper piece, pieces[0].
        Assert.Same(letsGo ? pieces[1] : pieces[0], climber.rope);
    }

    [Fact]
    public void BladeCutsTheRopeAboveTheBody_ItsMachinesHearActivateRagdoll()
    {
        var (rig, climber, _) = Clinging();
        using var _ = rig;
        // Height 3.2 is 0.8 below the top, near particle 8 and so well above the upper hold at 15.
        rig.BeginStroke(new Vector3(0f, 3.2f, 0f));
        rig.Step();

        var ragdoll = Assert.Single(rig.Blades.Events(), e => e.Event == "Activate Ragdoll");
        Assert.Equal("Climber", ragdoll.Target.Split('/')[0]);
        Assert.True(climber.IsDestroyed);
    }

    [Fact]
    public void RopeGone_BodyFallsFree()
    {
        var (rig, climber, rope) = Clinging();
        using var _ = rig;
        rig.Scene.Destroy(rope.GameObject);
        rig.Step(30);

        Assert.False(climber.rb!.isKinematic);
        Assert.True(climber.Transform.Position.Y < 1.5f);
    }

    [Fact]
    public void TransformExtensions_RotateAboutAPivot_MovesAndTurns()
    {
        using var rig = new RopeRig();
        var obj = rig.Scene.CreateObject("Turned").Transform;
        obj.Position = new Vector3(2f, 0f, 0f);
        var pivot = rig.Scene.CreateObject("Pivot").Transform;
        pivot.Position = new Vector3(1f, 0f, 0f);

        // The object lies 1 to the right of the pivot. A quarter turn about Z carries that offset
        // to 1 above it, giving (1, 1, 0), and turns the object's right axis to Y.
        obj.RotateAround(pivot, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));

        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 0f), obj.Position) < 1e-4f, $"{obj.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitY, obj.Right) < 1e-4f);
    }
}
