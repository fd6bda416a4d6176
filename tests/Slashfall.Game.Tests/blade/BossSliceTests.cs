/*
 * Checks what a cut leaves on the two halves of a HeroKnifeSliceableBoss: which half is held with
 * its state machines, which one falls, and what is stripped, logged, scored or paid. Each test
 * sets up a body in its own BladeRig, sends it through Cut, and inspects the pair of halves that
 * Cut reads back from the body's FakeSlicer. Tests that look for motion or for removed components
 * run further frames first. A half carries a boss component of its own, so some tests pass it to
 * Cut again.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Blade;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Tests.Blade;

[Collection(BladeCollection.Name)]
public sealed class BossSliceTests
{
    /// <summary>
    /// Compared with the whole log message, so a line with one zero more or less is not counted.
    /// </summary>
    private const string CleanUpLine = "0000000000000000000000000000";

    /// <summary>A level stroke from right to left through the body, seen from the rig's camera: the positive half is the upper one.</summary>
    private static readonly Vector3 Across = new(-1, 0, 0);

    /// <summary>A stroke straight up at the camera's height: the plane is upright, so both halves stay at one height.</summary>
    private static readonly Vector3 Upward = new(0, 1, 0);

    /// <summary>
    /// The slicer is fetched first because the halves are read from that same instance after the
    /// cut. One step runs before the stroke, which goes through the body's own position, and two
    /// frames run after it. The body must carry a FakeSlicer; if no halves were recorded, Value
    /// throws here, before any assertion of the caller is reached.
    /// </summary>
    private static (GameObject Positive, GameObject Negative) Cut(BladeRig rig, HeroKnifeSliceableBoss boss, Vector3 direction)
    {
        var slicer = boss.GetComponent<FakeSlicer>()!;
        rig.Host.Step();
        boss.ManuelSlice(boss.Transform.Position, direction);
        rig.Host.RunFrames(2);
        return slicer.Halves!.Value;
    }

    /// <summary>
    /// The flag and the machine are set before Spawn, and callers must go on with the boss that
    /// Spawn returns.
    /// </summary>
    private static HeroKnifeSliceableBoss BossWithBrain(BladeRig rig, string tag, bool destroyMachines, Vector3 at)
    {
        var boss = rig.AddBoss("Brute", tag, at);
        boss.destroyFSMComponents = destroyMachines;
        BladeRig.AddMachine(boss.GameObject, "Brain");
        return rig.Spawn(boss);
    }

    /// <summary>
    /// Both values of destroyFSMComponents must give the same outcome: for a tagged boss whose
    /// halves have rigid bodies, height decides who keeps the brain and the flag does not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BossCut_UpperHalfHeldWithItsBrain_LowerHalfFallsWithout_WhateverTheSceneSaid(bool destroyMachines)
    {
        using var rig = new BladeRig();
        var boss = BossWithBrain(rig, "Boss", destroyMachines, new Vector3(0, 5, 0));

        var (positive, negative) = Cut(rig, boss, Across);
        // Both starts are taken before the 30 frames, so the held half can be compared for exact
        // equality and the other for a drop of more than 0.5.
        var upperStart = positive.Transform.Position;
        var lowerStart = negative.Transform.Position.Y;
        rig.Host.RunFrames(30);

        Assert.True(upperStart.Y > lowerStart);
        var upper = positive.GetComponent<Rigidbody>()!;
        Assert.True(upper.isKinematic);
        Assert.False(upper.useGravity);
        Assert.Single(positive.GetComponents<StateMachine>());
        Assert.Equal(upperStart, positive.Transform.Position);

        var lower = negative.GetComponent<Rigidbody>()!;
        Assert.False(lower.isKinematic);
        Assert.True(lower.useGravity);
        Assert.Equal(RigidbodyConstraints.None, lower.constraints);
        Assert.Empty(negative.GetComponents<StateMachine>());
        Assert.True(negative.Transform.Position.Y < lowerStart - 0.5f);
    }

    /// <summary>
    /// The flag is false here, so the loss of the machines has to come from the tag; compare the
    /// halves without rigid bodies, where the flag decides.
    /// </summary>
    [Fact]
    public void BodyNotTaggedBoss_BothHalvesFallAndLoseTheirMachines_EvenWhenTheSceneKeptThem()
    {
        using var rig = new BladeRig();
        var body = BossWithBrain(rig, "Untagged", destroyMachines: false, new Vector3(0, 5, 0));

        var (positive, negative) = Cut(rig, body, Across);
        rig.Host.Step();

        foreach (var half in new[] { positive, negative })
        {
            var rb = half.GetComponent<Rigidbody>()!;
            Assert.False(rb.isKinematic);
            Assert.True(rb.useGravity);
            Assert.Empty(half.GetComponents<StateMachine>());
        }
    }

    [Fact]
    public void BossCut_AtEqualHeights_NeitherHalfCountsAsLower_BothStayHeldWithTheirBrains()
    {
        using var rig = new BladeRig();
        // A tie needs both settings: at the camera's height the upward stroke gives an upright
        // plane, and a zero halfOffset keeps the slicer from moving the halves apart itself.
        var boss = BossWithBrain(rig, "Boss", destroyMachines: true, new Vector3(0, BladeRig.CameraPosition.Y, 0));
        boss.GetComponent<FakeSlicer>()!.halfOffset = 0f;

        var (positive, negative) = Cut(rig, boss, Upward);
        rig.Host.RunFrames(10);

        // Exact equality is the premise of this test: with any difference, one half would be the
        // lower one and the checks below would cover another case.
        Assert.Equal(positive.Transform.Position.Y, negative.Transform.Position.Y);
        foreach (var half in new[] { positive, negative })
        {
            Assert.True(half.GetComponent<Rigidbody>()!.isKinematic);
            // The brain stays although destroyFSMComponents is true, so a tie is treated like the
            // upper half and not by the flag.
            Assert.Single(half.GetComponents<StateMachine>());
        }
    }

    [Fact]
    public void BossCut_HeightsAreTakenAfterThePush_SoTheSeparationAloneDecidesWhichHalfIsLower()
    {
        using var rig = new BladeRig();
        var boss = BossWithBrain(rig, "Boss", destroyMachines: true, new Vector3(0, 5, 0));
        // With no offset from the slicer, the height difference asserted below can only come from
        // the push that follows the split.
        boss.GetComponent<FakeSlicer>()!.halfOffset = 0f;

        var (positive, negative) = Cut(rig, boss, Across);
        rig.Host.Step();

        Assert.True(positive.Transform.Position.Y > negative.Transform.Position.Y);
        Assert.True(positive.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(negative.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HalvesWithoutRigidBodies_KeepOrLoseTheirMachinesByTheSceneValue(bool destroyMachines)
    {
        using var rig = new BladeRig();
        // Built by hand so that the body has a collider, a slicer and the boss component but no
        // Rigidbody.
        var body = rig.Scene.CreateObject("Banner");
        body.Tag = "Boss";
        body.Transform.Position = new Vector3(0, 5, 0);
        body.AddComponent<BoxCollider>().isTrigger = true;
        body.AddComponent<FakeSlicer>();
        var boss = body.AddComponent<HeroKnifeSliceableBoss>();
        boss.destroyFSMComponents = destroyMachines;
        BladeRig.AddMachine(body, "Brain");

        var (positive, negative) = Cut(rig, rig.Spawn(boss), Across);
        rig.Host.Step();

        // True leaves 0 machines and false leaves 1, on both halves alike, although the tag is
        // Boss and the stroke is level.
        Assert.Equal(destroyMachines ? 0 : 1, positive.GetComponents<StateMachine>().Count);
        Assert.Equal(destroyMachines ? 0 : 1, negative.GetComponents<StateMachine>().Count);
    }

    [Fact]
    public void EachCleanUp_WritesTheZeroLine_TwoLinesPerCut()
    {
        using var rig = new BladeRig();
        using var log = new CapturedLog();
        var boss = rig.Spawn(rig.AddBoss(at: new Vector3(0, 5, 0)));
        var (positive, _) = Cut(rig, boss, Across);
        // One line for each half makes 2; the log is never cleared, so cutting the positive half
        // again brings the total to 2 + 2 = 4.
        Assert.Equal(2, log.Entries.Count(e => e.Message == CleanUpLine));

        var again = positive.GetComponent<HeroKnifeSliceableBoss>()!;
        Cut(rig, again, Across);
        Assert.Equal(4, log.Entries.Count(e => e.Message == CleanUpLine));
        Assert.Equal(28, CleanUpLine.Length);
    }

    [Fact]
    public void TwoProxyTargets_OnlyTheFirstSpeaksAndGoes_TheSecondStays()
    {
        using var rig = new BladeRig();
        var machineA = rig.Spawn(BladeRig.AddMachine(rig.Scene.CreateObject("Listener A")));
        var machineB = rig.Spawn(BladeRig.AddMachine(rig.Scene.CreateObject("Listener B")));
        var boss = rig.AddBoss(at: new Vector3(0, 5, 0));
        var first = boss.GameObject.AddComponent<FSMProxyTarget>();
        first.targetFSM = machineA;
        first.EventName = "First Proxy";
        var second = boss.GameObject.AddComponent<FSMProxyTarget>();
        second.targetFSM = machineB;
        second.EventName = "Second Proxy";

        var (positive, negative) = Cut(rig, rig.Spawn(boss), Across);
        rig.Host.Step();

        // Broadcasts are filtered out, which leaves the events sent to one particular machine.
        var sends = rig.Events().Where(e => e.Target != "broadcast").Select(e => $"{e.Event} -> {e.Target}").ToList();
        // The same entry appears twice because each half sends its own first proxy once; Listener
        // B hears nothing.
        Assert.Equal(["First Proxy -> Listener A/FSM", "First Proxy -> Listener A/FSM"], sends);
        foreach (var half in new[] { positive, negative })
        {
            var left = Assert.Single(half.GetComponents<FSMProxyTarget>());
            Assert.Equal("Second Proxy", left.EventName);
        }
    }

    [Fact]
    public void HalvesOfABossCarryingHazards_LoseTheMissileAndTheBall()
    {
        using var rig = new BladeRig();
        var boss = rig.AddBoss(at: new Vector3(0, 5, 0));
        boss.GameObject.AddComponent<Slashfall.Game.Hazards.BulletMissile>().speed = 0f;
        boss.GameObject.AddComponent<Slashfall.Game.Hazards.BallBouncer>();

        var (positive, negative) = Cut(rig, rig.Spawn(boss), Across);
        rig.Host.Step();

        foreach (var half in new[] { positive, negative })
        {
            Assert.Null(half.GetComponent<Slashfall.Game.Hazards.BulletMissile>());
            Assert.Null(half.GetComponent<Slashfall.Game.Hazards.BallBouncer>());
        }
    }

    [Fact]
    public void BossCuts_RaiseTheCutScore_OnTheBodyAndOnItsHeldHalf()
    {
        using var rig = new BladeRig();
        var score = rig.Scene.CreateObject("Slice Data").AddComponent<SliceData>();
        var boss = rig.Spawn(rig.AddBoss(at: new Vector3(0, 5, 0)));

        var (positive, _) = Cut(rig, boss, Across);
        // The score counts cuts and not halves: one stroke gives 1 although two halves were
        // cleaned up.
        Assert.Equal(1, score.cutScore);
        Cut(rig, positive.GetComponent<HeroKnifeSliceableBoss>()!, Across);
        Assert.Equal(2, score.cutScore);
        Assert.Equal(2, rig.EventNames().Count(e => e == FsmEventNames.CallbackSuccess));
    }

    [Fact]
    public void Explosion_KicksTheHigherHalf_TakenAfterBothCleanUps()
    {
        using var rig = new BladeRig();
        // The Untagged body lets both halves fall; a tagged boss would have its upper half held
        // kinematic.
        var body = rig.AddBoss("Crate", "Untagged", new Vector3(0, 5, 0));
        body.explosion = true;
        body = rig.Spawn(body);

        var (positive, negative) = Cut(rig, body, Across);
        rig.Host.Step();

        // Gravity acts on both halves alike, so falling alone does not explain a gap of more than
        // 1 in upward speed.
        Assert.True(positive.GetComponent<Rigidbody>()!.Velocity.Y > negative.GetComponent<Rigidbody>()!.Velocity.Y + 1f);
    }

    [Fact]
    public void BonusBoss_PaysOnce_ItsHalvesNever()
    {
        using var rig = new BladeRig();
        var body = rig.AddBoss(at: new Vector3(0, 5, 0));
        body.bonusReward = true;
        body = rig.Spawn(body);

        var (positive, negative) = Cut(rig, body, Across);

        // The halves are not cut again here; the cleared flag on each stands for their not paying,
        // and the event count shows that the first cut paid once and not once per half.
        Assert.False(positive.GetComponent<HeroKnifeSliceableBoss>()!.bonusReward);
        Assert.False(negative.GetComponent<HeroKnifeSliceableBoss>()!.bonusReward);
        Assert.Equal(1, rig.EventNames().Count(e => e == FsmEventNames.BonusCoinsRewarded));
    }
}
