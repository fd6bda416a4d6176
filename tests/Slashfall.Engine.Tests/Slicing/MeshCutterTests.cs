/*
 * Drives a MeshCutter in a headless scene and checks when, in what order and whether its results
 * reach the callbacks. A test requests a cut, lets the hand-driven worker pool do the queued work
 * with RunAll, then steps frames until the scene's delivery delay has passed. The two callbacks
 * record what they receive in lists that the assertions read. Work and frames advance only on the
 * test's command, so a test can destroy objects or finish work at a chosen moment between request
 * and delivery.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;

namespace Slashfall.Engine.Tests.Slicing;

public class MeshCutterTests
{
    private readonly HeadlessHost _host = new();
    private readonly ManualWorkers _workers = new();
    private readonly List<(bool Success, MeshCutInfo Info)> _cuts = [];
    private readonly List<CreatedPieces> _created = [];
    /// <summary>
    /// Frame number at each OnCut call, index for index with _cuts.
    /// </summary>
    private readonly List<int> _cutFrames = [];
    private readonly MeshCutter _cutter;

    public MeshCutterTests()
    {
        _cutter = _host.Scene.CreateObject("cutter").AddComponent<MeshCutter>();
        // Set before any cut is requested, so threaded work waits for RunAll instead of running at
        // a time the test can't control.
        _cutter.Workers = _workers;
    }

    [Fact]
    public void Cut_Hit_CreatesTwoPiecesThenReportsSuccessInTheUpdate()
    {
        var target = Target(new Vector3(0, 1, 0));

        _cutter.Cut(target, new Vector3(0, 1.1f, 0), Vector3.UnitY, OnCut, OnCreated, userData: "stroke");
        // A frame passes while the work is still queued, so nothing may be reported yet.
        _host.Step();
        Assert.Empty(_cuts);
        _workers.RunAll();
        Deliver();

        var created = Assert.Single(_created);
        var (success, info) = Assert.Single(_cuts);
        Assert.True(success);
        Assert.Same(target, info.Target);
        Assert.Equal("stroke", info.UserData);
        Assert.Equal(2, created.Objects.Count);
        Assert.Equal(2, created.Targets.Count);
        Assert.All(created.Targets, t => Assert.NotSame(target, t));
        // The plane is at y = 1.1; the 0.01 below it leaves room for rounding.
        Assert.True(created.Positive.GetComponent<MeshRenderer>()!.Bounds.Min.Y >= 1.09f);
        Assert.True(target.GameObject.IsDestroyed);
    }

    [Fact]
    public void Cut_Miss_ReportsFailureAndCreatesNothing()
    {
        var target = Target(new Vector3(0, 1, 0));

        _cutter.Cut(target, new Vector3(0, 9, 0), Vector3.UnitY, OnCut, OnCreated);
        _workers.RunAll();
        Deliver();

        // A miss still calls OnCut, with success false; only OnCreated stays silent.
        Assert.False(Assert.Single(_cuts).Success);
        Assert.Empty(_created);
        Assert.True(target.GameObject.IsAlive());
    }

    [Fact]
    public void Cut_KeepOriginals_LeavesTheTargetInPlace()
    {
        _cutter.destroyOriginals = false;
        var target = Target(Vector3.Zero);

        _cutter.Cut(target, Vector3.Zero, Vector3.UnitX, OnCut, OnCreated);
        _workers.RunAll();
        Deliver();

        Assert.Single(_created);
        Assert.True(target.GameObject.IsAlive());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    public void Cut_IsDeliveredKFramesAfterItsRequest_ThreadedOrNot_HoweverSoonTheWorkIsDone(bool threaded, int k)
    {
        _cutter.useThreading = threaded;
        FrameDelivery.Of(_host.Scene).DelayFrames = k;
        _host.Step();
        var asked = _host.Scene.Time.FrameCount;

        _cutter.Cut(Target(Vector3.Zero), Vector3.Zero, Vector3.UnitX, OnCut, OnCreated);
        // An unthreaded cut never enters the queue, so the RunAll below has nothing to do in that
        // case.
        Assert.Equal(threaded ? 1 : 0, _workers.Queued);
        _workers.RunAll();
        // The work is already done here, so only the frame count can hold the result back. With k
        // = 1 the loop is skipped and the next step delivers; with k = 2 one empty frame comes
        // first.
        for (var frame = 1; frame < k; frame++)
        {
            _host.Step();
            Assert.Empty(_cuts);
        }

        _host.Step();

        Assert.True(Assert.Single(_cuts).Success);
        Assert.Equal([asked + k], _cutFrames);
        Assert.Equal(0, _cutter.PendingCount);
    }

    [Fact]
    public void Cuts_AreDeliveredInRequestOrder_EvenWhenTheLaterOneIsReadyFirst()
    {
        var first = Target(new Vector3(-2, 0, 0));
        var second = Target(new Vector3(2, 0, 0));
        _cutter.Cut(first, new Vector3(-2, 0, 0), Vector3.UnitX, OnCut, OnCreated);
        // The second cut is made at once, on the main thread; the first still waits for a worker.
        _cutter.useThreading = false;
        _cutter.Cut(second, new Vector3(2, 0, 0), Vector3.UnitX, OnCut, OnCreated);
        // The finished second cut counts as pending too, because it has not been delivered.
        Assert.Equal(2, _cutter.PendingCount);

        _host.Step();
        // The first cut's work runs only now, a frame after the second was ready; delivery must
        // still follow the order of the requests.
        _workers.RunAll();
        _host.Step();

        Assert.Equal([first, second], _cuts.Select(c => c.Info.Target));
    }

    [Fact]
    public void Cut_CutterDestroyedBeforeDelivery_GetsNoCallback()
    {
        _cutter.Cut(Target(Vector3.Zero), Vector3.Zero, Vector3.UnitX, OnCut, OnCreated);
        // The cutter goes while its work is still queued, so the work completes with no one left
        // to call.
        _host.Scene.Destroy(_cutter.GameObject);
        _workers.RunAll();
        Deliver();

        Assert.Empty(_cuts);
        Assert.Empty(_created);
    }

    [Fact]
    public void Cut_LimbOfARagdoll_CutsTheWholeRagdoll()
    {
        var ragdoll = SliceScenes.Character(_host.Scene, Vector3.Zero);
        ragdoll.AddComponent<RagdollTarget>();
        // ToList adds the components here and once; a lazy query would add another MeshTarget to
        // each limb whenever it was enumerated again.
        var targets = ragdoll.GetComponentsInChildren<MeshFilter>().Select(f => f.GameObject.AddComponent<MeshTarget>()).ToList();
        var spine = targets.Single(t => t.Name == "spine");

        _cutter.Cut(spine, new Vector3(0, 1.5f, 0), Vector3.UnitY, OnCut, OnCreated);
        _workers.RunAll();
        Deliver();

        var created = Assert.Single(_created);
        Assert.All(created.Objects, o => Assert.NotNull(o.GetComponent<RagdollTarget>()));
        // Every limb's target is copied into both halves.
        Assert.Equal(6, created.Targets.Count);
        Assert.True(ragdoll.IsDestroyed);
    }

    [Fact]
    public void Separate_MovesEachPieceAwayFromThePlaneBySeparation()
    {
        var target = Target(Vector3.Zero);
        // The normal has length 2 on purpose: the pieces must still end 0.02 from the plane, not
        // 0.04, so its length must not scale the move.
        _cutter.Cut(target, Vector3.Zero, new Vector3(0, 2, 0), OnCut, (info, pieces) => _cutter.Separate(info, pieces));
        _workers.RunAll();
        Deliver();

        // The pieces share the name "prop" with the target, so the IsAlive test keeps the
        // destroyed target out of the count.
        var pieces = _host.Scene.Roots.Where(r => r.Name == "prop" && r.IsAlive()).ToList();
        Assert.Equal(2, pieces.Count);
        var heights = pieces.Select(r => r.Transform.Position.Y).OrderBy(y => y).ToArray();
        Assert.Equal(-0.02f, heights[0], 1e-6f);
        Assert.Equal(0.02f, heights[1], 1e-6f);
    }

    [Fact]
    public void Cut_TargetDestroyedBeforeDelivery_GetsNoCallback()
    {
        var target = Target(Vector3.Zero);
        _cutter.Cut(target, Vector3.Zero, Vector3.UnitX, OnCut, OnCreated);
        _host.Scene.Destroy(target.GameObject);
        // A frame passes between the target's destruction and the work, so the cut is carried out
        // for a target that is already gone.
        _host.Step();

        _workers.RunAll();
        Deliver();

        Assert.Empty(_cuts);
        Assert.Empty(_created);
    }

    [Fact]
    public void Cut_SubclassWithItsOwnUpdate_StillGetsItsDeliveries()
    {
        var stroke = _host.Scene.CreateObject("stroke").AddComponent<CountingCutter>();
        stroke.Workers = _workers;
        stroke.Cut(Target(Vector3.Zero), Vector3.Zero, Vector3.UnitX, OnCut, OnCreated);
        _workers.RunAll();
        Deliver();

        Assert.True(Assert.Single(_cuts).Success);
        // Deliver runs DelayFrames frames and the override adds one per Update, so equal counts
        // show that it ran once in each frame.
        Assert.Equal(FrameDelivery.Of(_host.Scene).DelayFrames, stroke.Frames);
    }

    /// <summary>
    /// Builds a cube prop with the mesh, material and target component a cut needs. Tests place
    /// their planes relative to the given position, which is the object's origin.
    /// </summary>
    private MeshTarget Target(Vector3 position)
    {
        var obj = _host.Scene.CreateObject("prop");
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().mesh = TestMeshes.Cube(0.5f);
        obj.AddComponent<MeshRenderer>().sharedMaterials = [SliceScenes.Skin];
        return obj.AddComponent<MeshTarget>();
    }

    private void OnCut(bool success, MeshCutInfo info)
    {
        _cuts.Add((success, info));
        // Read inside the callback, so it is the frame of delivery and not the one in which the
        // test looks at the list.
        _cutFrames.Add(_host.Scene.Time.FrameCount);
    }

    /// <summary>Runs the frames up to the one whose delivery point hands over what was asked for before them.</summary>
    private void Deliver() => _host.RunFrames(FrameDelivery.Of(_host.Scene).DelayFrames);

    private void OnCreated(MeshCutInfo info, CreatedPieces pieces) => _created.Add(pieces);
}

/// <summary>A cutter with an update of its own, as a direction cutter has.</summary>
internal sealed class CountingCutter : MeshCutter
{
    public int Frames { get; private set; }

    protected internal override void Update()
    {
        base.Update();
        Frames++;
    }
}
