/*
 * Drives one direction cutter in a rig scene and checks what it accepts, what it lists and when it
 * reports a result. The usual order is Stroke, which sets origin and direction and steps a frame,
 * then CutTarget, which files requests seen in PendingCount, then Deliver, which runs enough
 * frames for the results to arrive. Outcomes are read from the rig's recorded events, the cutter's
 * two lists and the captured log. The cutter is shared by the helpers of one test, so a later
 * Stroke re-aims it.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Blade;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The direction cutter on the real mesh cutter, cutting on the main thread; every cut lands on the frame delivery's fixed frame.</summary>
[Collection(BladeCollection.Name)]
public sealed class DirectionBehaviourTests : IDisposable
{
    private readonly BladeRig _rig = new();
    private readonly CapturedLog _log = new();
    private readonly DirectionBehaviour _cutter;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the lists, events and log of one case
    /// cannot reach the next. Threading is turned off here to keep results independent of worker
    /// timing; one theory below sets it again itself.
    /// </summary>
    public DirectionBehaviourTests()
    {
        var obj = _rig.Scene.CreateObject("Direction Cutter");
        obj.AddComponent<LineRenderer>();
        _cutter = obj.AddComponent<DirectionBehaviour>();
        _cutter.useThreading = false;
    }

    public void Dispose()
    {
        _log.Dispose();
        _rig.Dispose();
    }

    private Scene Scene => _rig.Scene;

    /// <summary>A two-limb ragdoll standing at <paramref name="at"/>: a root marked for whole cuts, a body and a head above it.</summary>
    private GameObject Ragdoll(Vector3 at)
    {
        var root = Scene.CreateObject("Dummy");
        root.Transform.Position = at;
        root.AddComponent<RagdollTarget>();
        Limb("Body", root.Transform, new Vector3(0, 0.5f, 0));
        // GetChild(0) is the body made one line earlier, so the head hangs under it and is found
        // as "Body/Head". Its height adds up to 0.5 + 0.8 = 1.3 above the root.
        Limb("Head", root.Transform.GetChild(0), new Vector3(0, 0.8f, 0));
        return root;
    }

    private GameObject Limb(string name, Transform? parent, Vector3 local)
    {
        var limb = Primitives.CreateObject(Scene, PrimitiveType.Cube, name, parent: parent);
        limb.Transform.LocalPosition = local;
        limb.AddComponent<MeshTarget>();
        return limb;
    }

    /// <summary>Sets a level stroke from the left at height <paramref name="y"/> and lets the frame update draw it.</summary>
    private void Stroke(float y)
    {
        _cutter._from = new Vector3(-3, y, 0);
        _cutter._direction = new Vector3(5, 0, 0);
        // The step comes after both fields are set, so the frame update already works with the new
        // stroke when a test goes on to cut.
        _rig.Host.Step();
    }

    /// <summary>Runs the frames up to the one whose delivery point hands over the cuts asked for before them.</summary>
    private void Deliver() => _rig.Host.RunFrames(FrameDelivery.Of(Scene).DelayFrames);

    /// <summary>
    /// Counts over the whole recording, not since the last call, so a test with several deliveries
    /// sees the running total.
    /// </summary>
    private int Successes() => _rig.EventNames().Count(e => e == FsmEventNames.CallbackSuccess);

    [Fact]
    public void FrameUpdate_DrawsTheStrokeTwoUnitsAlongItsDirection()
    {
        Stroke(1.5f);

        var line = _cutter.LR!;
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(new Vector3(-3, 1.5f, 0), line.GetPosition(0));
        // The direction is 5 long, yet the line ends at -3 + 2 = -1: only where it points matters,
        // not its length.
        Assert.Equal(new Vector3(-1, 1.5f, 0), line.GetPosition(1));
    }

    [Fact]
    public void TwoLimbsOfOneRagdoll_InOneStroke_TheSecondCallDoesNothing()
    {
        var dummy = Ragdoll(Vector3.Zero);
        Stroke(0.6f);

        // Naming just the head files requests for both limbs, and the root is what gets listed.
        // That is why the later call on the body finds its ragdoll taken and leaves the count at
        // 2.
        _cutter.CutTarget(dummy.FindPath("Body/Head")!);
        var asked = _cutter.PendingCount;
        _cutter.CutTarget(dummy.FindChild("Body")!);

        Assert.Equal(2, asked);
        Assert.Equal(asked, _cutter.PendingCount);
        Assert.Equal([dummy], _cutter.currentCuttableObjects);
    }

    [Fact]
    public void PieceOfThisCutter_IsListedThenLeftUncut_UntilTheListsAreReset()
    {
        var dummy = Ragdoll(Vector3.Zero);
        Stroke(0.6f);
        _cutter.CutTarget(dummy);
        Deliver();
        Assert.Equal(1, Successes());
        // Pieces keep the name of the ragdoll they came from, so the original and anything
        // destroyed must be filtered out by hand.
        var piece = Scene.Roots.First(r => r.Name == "Dummy" && !r.IsDestroyed && r != dummy);
        Assert.Equal(4, _cutter.nextCuttableObjects.Count);

        _cutter.CutTarget(piece);
        Assert.Contains(piece, _cutter.currentCuttableObjects);
        Assert.Equal(0, _cutter.PendingCount);

        _cutter.ResetCuttableList();
        Assert.Empty(_cutter.currentCuttableObjects);
        Assert.Empty(_cutter.nextCuttableObjects);
        // The piece may have moved since the cut, so the stroke is re-aimed from its present
        // height; 0.5 above the root is where the body limb was placed.
        _cutter._from = new Vector3(-3, piece.Transform.Position.Y + 0.5f, 0);
        _rig.Host.Step();
        _cutter.CutTarget(piece);
        Assert.True(_cutter.PendingCount > 0);
    }

    [Fact]
    public void Success_SendsCallbackSuccessWithOnlyTheObjectSlot_ThePositionReadsZeroAfter()
    {
        var box = Limb("Crate", null, Vector3.Zero);
        Stroke(0.1f);
        var shared = FsmSystem.Of(Scene).EventData;
        shared.Position = new Vector3(1, 2, 3);

        _cutter.CutTarget(box);
        Deliver();

        var sent = Assert.Single(_rig.Events(), e => e.Event == FsmEventNames.CallbackSuccess);
        Assert.Equal("Crate", sent.Object);
        Assert.Equal(Vector3.Zero, sent.Position);
        Assert.Equal(Vector3.Zero, FsmSystem.Of(Scene).EventData.Position);
        // The reference taken before the cut shows that the event data was replaced by another
        // object, not merely cleared in place.
        Assert.NotSame(shared, FsmSystem.Of(Scene).EventData);
    }

    [Theory]
    [InlineData("CenterSlice", true)]
    [InlineData("Untagged", false)]
    public void FailedCut_OfACenterSliceObject_LogsAndIsCutAgainThroughItsOwnPosition_OthersAreSilent(string tag, bool retried)
    {
        // The jar stands at height 5 and the stroke runs level at 1, so the plane misses it and
        // the cut must fail.
        var target = Limb("Jar", null, new Vector3(0.4f, 5, 0));
        target.Tag = tag;
        Stroke(1f);

        _cutter.CutTarget(target);
        Deliver();

        var errors = _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(retried ? [" -----> B * 11111 qSuccesses : False ::: Jar"] : [], errors);
        Assert.Equal(retried ? 1 : 0, _cutter.PendingCount);
        if (retried)
        {
            Assert.Equal(target.Transform.Position, _cutter._from);
        }

        // A second delivery hands over the retry, which now passes through the jar's own position
        // and succeeds. For the untagged jar nothing is pending, so it stays alive.
        Deliver();
        Assert.Equal(retried ? 1 : 0, Successes());
        Assert.Equal(!retried, target.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cut_IsToldOnTheFixedFrameAfterTheRequest_OnWorkersOrNot(bool threaded)
    {
        _cutter.useThreading = threaded;
        var box = Limb("Crate", null, Vector3.Zero);
        Stroke(0.1f);
        var asked = Scene.Time.FrameCount;

        _cutter.CutTarget(box);
        var frames = new List<int>();
        for (var frame = 0; frame < 4; frame++)
        {
            _rig.Host.Step();
            // Only the first frame with a success is noted. If none comes within four frames the
            // list stays empty and the comparison fails.
            if (Successes() > 0 && frames.Count == 0)
            {
                frames.Add(Scene.Time.FrameCount);
            }
        }

        Assert.Equal([asked + FrameDelivery.Of(Scene).DelayFrames], frames);
    }

    [Fact]
    public void CutOrigin_MovesTheStrokeToTheObject_AndReadsNeitherList()
    {
        var target = Limb("Jar", null, new Vector3(2, 4, 0));
        _cutter._direction = new Vector3(0, 3, 0);
        // Already being listed would stop CutTarget; CutOrigin files its request all the same.
        _cutter.currentCuttableObjects.Add(target);

        _cutter.CutOrigin(target);

        Assert.Equal(new Vector3(2, 4, 0), _cutter._from);
        Assert.Equal(1, _cutter.PendingCount);
        Deliver();
        Assert.Equal(1, Successes());
    }

    [Fact]
    public void WithoutACamera_NothingIsCutOrListed()
    {
        Scene.Destroy(Scene.MainCamera!.GameObject);
        _rig.Host.Step();
        var box = Limb("Crate", null, Vector3.Zero);
        Stroke(0.1f);

        _cutter.CutTarget(box);

        Assert.Equal(0, _cutter.PendingCount);
        Assert.Empty(_cutter.currentCuttableObjects);
    }
}
