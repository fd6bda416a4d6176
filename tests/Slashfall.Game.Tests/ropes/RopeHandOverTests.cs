/*
 * Checks what happens to a rope when the body hanging from it is sliced. HeldBody builds a rope
 * coupled to a body that lists it in ropeConnections, and CutAcross slices that body and waits for
 * its two halves. From then on the rope's waitForSplit is set, and some steps later the coupling
 * moves to one half and the lock is released. The tests look at the rope during that wait and
 * after it, so the number of steps between the cut and the assertions matters.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Game.Blade;
using Slashfall.Game.Ropes;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Ropes;

/// <summary>A body held by a rope is cut in two: its rope is locked, then handed to the half at its attachment point.</summary>
[Collection(BladeCollection.Name)]
public sealed class RopeHandOverTests
{
    private static readonly Vector3 Top = new(0f, 3f, 0f);

    /// <summary>A body 0.5 across at (0, 0.75, 0) under a rope coupled to its top, cuttable by the fake slicer.</summary>
    private static (RopeRig Rig, RopeSliceInteraction Cutter, HeroKnifeSliceableAsync Body) HeldBody(int layer = Layers.Cuttable)
    {
        var rig = new RopeRig();
        rig.AddBlade();
        var cutter = rig.AddRope(Top);
        // The prototype gets its layer, collider, body and rope list before Spawn, so the spawned
        // body starts with them.
        var prototype = rig.Blades.AddBody("Held", at: new Vector3(0f, 0.75f, 0f));
        prototype.GameObject.Layer = layer;
        prototype.GetComponent<BoxCollider>()!.size = new Vector3(0.5f);
        prototype.GetComponent<FakeSlicer>()!.halfOffset = 0.2f;
        var rb = prototype.GameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        prototype.ropeConnections.Add(cutter.GameObject);
        var body = rig.Blades.Spawn(prototype);
        // The rope's last particle hangs at 3 - 2 = 1, and the body's top is at 0.75 + 0.25 = 1,
        // so the coupling starts without a gap to pull shut.
        RopeRig.Couple(cutter, 20, body.GetComponent<Rigidbody>()!, new Vector3(0f, 0.25f, 0f));
        rig.Settle();
        return (rig, cutter, body);
    }

    /// <summary>
    /// Two steps are enough for the slicer to deliver its halves, but not for the hand-over, which
    /// the tests run on for separately. The slicer is fetched before the slice and read afterwards;
    /// if no cut came through, reading Halves throws.
    /// </summary>
    private static (GameObject Positive, GameObject Negative) CutAcross(RopeRig rig, HeroKnifeSliceableAsync body)
    {
        var slicer = body.GetComponent<FakeSlicer>()!;
        body.ManuelSlice(body.Transform.Position, new Vector3(-1f, 0f, 0f));
        rig.Step(2);
        return slicer.Halves!.Value;
    }

    /// <summary>
    /// Single throws if the rope has no two-way coupling or more than one, so a use of this also
    /// checks that exactly one is left.
    /// </summary>
    private static RopeConnection Coupling(RopeSliceInteraction rope) =>
        rope.GameObject.Components.OfType<RopeConnection>().Single(c => c.kind == RopeConnectionKind.TwoWayCoupling);

    [Fact]
    public void CutBody_LocksItsRope_ThenHandsItToTheNearerHalf_AndUnlocksIt()
    {
        var (rig, cutter, body) = HeldBody();
        using var _ = rig;
        var (positive, negative) = CutAcross(rig, body);
        // Which side of the cut lies higher is read from the positions, not assumed from the names
        // positive and negative.
        var upper = positive.Transform.Position.Y > negative.Transform.Position.Y ? positive : negative;
        var lower = upper == positive ? negative : positive;
        Assert.True(cutter.waitForSplit);

        rig.Step(8);

        Assert.False(cutter.waitForSplit);
        Assert.Same(upper.GetComponent<Rigidbody>(), Coupling(cutter).rigidbody);

        // The half takes hold where the rope meets it, not where the whole body was held: no snap.
        var rope = cutter.GetComponent<Rope>()!;
        Assert.True(Vector3.Distance(Coupling(cutter).WorldAttachmentPoint, rope.GetParticlePosition(20)) < 0.05f);
        // A half pulled to a wrong attachment point would be jerked upwards, which would show as a
        // large upward speed.
        Assert.True(upper.GetComponent<Rigidbody>()!.Velocity.Y < 1f, $"{upper.GetComponent<Rigidbody>()!.Velocity}");
        Assert.Equal([cutter.GameObject], upper.GetComponent<HeroKnifeSliceableAsync>()!.ropeConnections);
        Assert.Empty(lower.GetComponent<HeroKnifeSliceableAsync>()!.ropeConnections);

        // The upper half now hangs from the rope while the lower one falls away.
        rig.Step(60);
        Assert.InRange(upper.Transform.Position.Y, 0.4f, 1.3f);
        Assert.True(lower.Transform.Position.Y < upper.Transform.Position.Y - 0.5f);
    }

    /// <summary>
    /// The stroke is at height 2, particle 10, far from the body at the rope's end. It is the lock
    /// on the rope that stops the cut, not the distance.
    /// </summary>
    [Fact]
    public void WhileTheHandOverWaits_TheRopeCannotBeCut_AfterItTheNextStrokeCuts()
    {
        var (rig, cutter, body) = HeldBody();
        using var _ = rig;
        CutAcross(rig, body);
        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        rig.Step();
        Assert.False(cutter.GameObject.IsDestroyed);

        rig.Step(8);
        rig.BeginStroke(new Vector3(0f, 2f, 0f));
        rig.Step();
        Assert.True(cutter.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Only the layer differs from the ordinary hand-over. With no half to take the rope, the
    /// coupling is removed rather than left on the old body, and waitForSplit stays set.
    /// </summary>
    [Fact]
    public void BodyOffTheCuttableLayer_FindsNoHalf_ItsCouplingGoesAndTheRopeStaysLocked()
    {
        var (rig, cutter, body) = HeldBody(Layers.Default);
        using var _ = rig;
        var (positive, negative) = CutAcross(rig, body);
        rig.Step(8);

        Assert.True(cutter.waitForSplit);
        Assert.DoesNotContain(cutter.GameObject.Components, c => c is RopeConnection { kind: RopeConnectionKind.TwoWayCoupling });
        Assert.Empty(positive.GetComponent<HeroKnifeSliceableAsync>()!.ropeConnections);
        Assert.Empty(negative.GetComponent<HeroKnifeSliceableAsync>()!.ropeConnections);
    }

    [Fact]
    public void RopeCutAfterTheHandOver_TheHalfsListNamesTheLowerPiece()
    {
        var (rig, cutter, body) = HeldBody();
        using var _ = rig;
        var (positive, negative) = CutAcross(rig, body);
        rig.Step(8);
        // Single also proves that one half holds the rope and the other holds none.
        var holder = new[] { positive, negative }.Single(h => h.GetComponent<HeroKnifeSliceableAsync>()!.ropeConnections.Count == 1);

        // Height 2.2 is particle 8, so the pieces have 9 and 12 particles. The second one keeps
        // the end with the half on it, and the half's list must name it within the same step.
        rig.BeginStroke(new Vector3(0f, 2.2f, 0f));
        rig.Step();

        Assert.True(cutter.GameObject.IsDestroyed);
        Assert.Equal([cutter.newRopes![1]!.GameObject], holder.GetComponent<HeroKnifeSliceableAsync>()!.ropeConnections);
    }

    /// <summary>
    /// No rope is needed here: the component sits on the body that is cut, and neither half may
    /// carry it on.
    /// </summary>
    [Fact]
    public void HalfOfAClingingBody_LosesItsRopeClimbing()
    {
        using var rig = new RopeRig();
        var prototype = rig.Blades.AddBody("Climber", at: new Vector3(0f, 1f, 0f));
        prototype.GameObject.AddComponent<RopeClimbing>();
        var body = rig.Blades.Spawn(prototype);
        rig.Settle();

        var (positive, negative) = CutAcross(rig, body);

        Assert.Null(positive.GetComponent<RopeClimbing>());
        Assert.Null(negative.GetComponent<RopeClimbing>());
    }
}
