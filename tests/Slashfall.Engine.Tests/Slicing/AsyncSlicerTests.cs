/*
 * A slice request is followed from acceptance to its answer, in a headless scene whose frames the
 * tests step by hand. Slicer swaps in manual workers, which hold a queued cut until RunAll, so
 * each test using them decides whether a worker or the delivery frame comes first. Record collects
 * the answers and the threads they came on, and CompleteCuts takes a request through to its
 * answer. The cases cover refusals, what the halves inherit, planes that cut nothing, and
 * characters whose limbs and joints are shared out. One test keeps the slicer's own workers to
 * exercise real threads.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing;

public class AsyncSlicerTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the queue, the scene and the
    /// recorded answers start empty every time.
    /// </summary>
    private readonly ManualWorkers _workers = new();
    private readonly List<SliceResult> _results = [];
    /// <summary>
    /// Filled in step with _results: entry n is the managed thread that delivered answer n.
    /// </summary>
    private readonly List<int> _callbackThreads = [];

    private Scene Scene => _host.Scene;

    [Fact]
    public void Slice_Accepted_CutsOnAWorkerAndAnswersOnceOnTheMainThread()
    {
        var crate = SliceScenes.Crate(Scene, new Vector3(0, 0, 0));
        var slicer = Slicer(crate);

        Assert.True(slicer.Slice(SliceScenes.Horizontal(0.2f), 41, Record));
        // A frame passes while the cut is still queued, which shows that the request alone brings
        // no answer.
        _host.Step();
        Assert.Empty(_results);

        _workers.RunAll();
        _host.Step();

        var result = Assert.Single(_results);
        Assert.True(result.Sliced);
        Assert.NotNull(result.MeshItems);
        // Comparing with a one-element list checks two things at once: the callback ran a single
        // time, and it ran on the thread that steps the host.
        Assert.Equal([Environment.CurrentManagedThreadId], _callbackThreads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, _workers.WorkerThreads);
        Assert.True(crate.IsDestroyed);
        Assert.True(result.Positive.IsAlive() && result.Negative.IsAlive());
        // The cut is at y 0.2, so each half may reach at most 0.01 past it.
        Assert.True(result.Positive.GetComponent<MeshRenderer>()!.Bounds.Min.Y >= 0.19f);
        Assert.True(result.Negative.GetComponent<MeshRenderer>()!.Bounds.Max.Y <= 0.21f);
    }

    [Fact]
    public void Slice_WorkersLate_TheMainThreadCutsWhatTheyHaveNotTaken_OnTheSameFrame()
    {
        var crate = SliceScenes.Crate(Scene, new Vector3(0, 0, 0));
        var slicer = Slicer(crate);
        Assert.True(slicer.Slice(SliceScenes.Horizontal(0.2f), 42, Record));

        // The workers never get to it before it is due.
        _host.RunFrames(FrameDelivery.Of(Scene).DelayFrames - 1);
        // One frame short of the delay there is still no answer. The next step is the due frame,
        // and it has to deliver a finished cut although RunAll has not been called.
        Assert.Empty(_results);
        _host.Step();

        var result = Assert.Single(_results);
        Assert.True(result.Sliced);
        Assert.True(crate.IsDestroyed);
        Assert.True(result.Positive.IsAlive() && result.Negative.IsAlive());
        Assert.True(result.Positive.GetComponent<MeshRenderer>()!.Bounds.Min.Y >= 0.19f);
        Assert.True(result.Negative.GetComponent<MeshRenderer>()!.Bounds.Max.Y <= 0.21f);

        // When the workers come round to the queued cut, there is nothing left for them to do.
        _workers.RunAll();
        // The extra frames give a second answer from the late worker time to show up; the count
        // must stay at one.
        _host.RunFrames(3);
        Assert.Single(_results);
    }

    [Fact]
    public void Slice_SameIdAgain_IsRefusedOnTheBodyAndOnItsHalves()
    {
        var slicer = Slicer(SliceScenes.Crate(Scene, Vector3.Zero));
        Assert.True(slicer.Slice(SliceScenes.Horizontal(0.1f), 7, Record));

        // While the first cut is in flight every request is refused, whatever its id.
        Assert.False(slicer.Slice(SliceScenes.Horizontal(-0.1f), 7, Record));
        // The id is new, so this refusal can only come from the cut already in flight.
        Assert.False(slicer.Slice(SliceScenes.Horizontal(-0.1f), 8, Record));
        CompleteCuts();
        var halves = Assert.Single(_results);

        // The halves remember the stroke that made them.
        var upper = Slicer(halves.Positive!);
        // The plane x = 0 runs through the middle of the half and would cut it, so the refusal
        // comes from the remembered id 7. The empty queue below shows that the request was turned
        // down before any work was handed out.
        Assert.False(upper.Slice(new Plane(Vector3.UnitX, 0f), 7, Record));
        Assert.Equal(0, _workers.Queued);

        // A new stroke may cut a half.
        Assert.True(upper.Slice(new Plane(Vector3.UnitX, 0f), 9, Record));
        CompleteCuts();
        Assert.Equal(2, _results.Count);
        Assert.All(_results, r => Assert.True(r.Sliced));
    }

    /// <summary>
    /// Id 0 is not held against a body the way 7 is in the test above: the same 0 is accepted again
    /// once the delay has run out, so time alone limits these requests.
    /// </summary>
    [Fact]
    public void Slice_IdZero_WaitsForTheMinimumDelay()
    {
        var slicer = Slicer(SliceScenes.Crate(Scene, Vector3.Zero));
        slicer.minimumDelay = 0.5f;
        Assert.True(slicer.Slice(SliceScenes.Horizontal(0.1f), 0, Record));
        CompleteCuts();
        var half = Slicer(Assert.Single(_results).Positive!);

        // The half has existed for less than the 0.5 seconds it takes over from the crate, so it
        // refuses. The 0.55 seconds that follow go just past that limit.
        Assert.False(half.Slice(new Plane(Vector3.UnitX, 0f), 0, Record));
        _host.RunSeconds(0.55f);
        Assert.True(half.Slice(new Plane(Vector3.UnitX, 0f), 0, Record));
        CompleteCuts();

        Assert.Equal(2, _results.Count);
    }

    /// <summary>
    /// Scene-set values must reach both halves, while runtime state such as TimesTouched starts
    /// again at zero.
    /// </summary>
    [Fact]
    public void Slice_Halves_CarryTheBodysComponentsAndSceneSetValues()
    {
        var partner = Scene.CreateObject("partner");
        var crate = SliceScenes.Crate(Scene, new Vector3(2, 0, 0));
        crate.Tag = "Enemy";
        crate.Layer = 8;
        var notes = crate.AddComponent<BodyNotes>();
        notes.points = 12;
        notes.label = "bonus";
        notes.words.Add("gold");
        notes.partner = partner;
        notes.Weight = 4.5f;
        notes.TimesTouched = 3;
        Slicer(crate).minimumDelay = 0.25f;
        crate.GetComponent<Rigidbody>()!.mass = 10f;

        // A plane holds the points where dot(normal, p) + D is 0, so D = -0.25 cuts at y 0.25. The
        // unit crate spans -0.5 to 0.5, which leaves a quarter above and three quarters below: 2.5
        // and 7.5 of the mass of 10.
        Slicer(crate).Slice(new Plane(Vector3.UnitY, -0.25f), 3, Record);
        CompleteCuts();

        var result = Assert.Single(_results);
        foreach (var (half, share) in new[] { (result.Positive!, 0.25f), (result.Negative!, 0.75f) })
        {
            Assert.Equal("Enemy", half.Tag);
            Assert.Equal(8, half.Layer);
            var copy = half.GetComponent<BodyNotes>()!;
            Assert.NotSame(notes, copy);
            Assert.Equal(12, copy.points);
            Assert.Equal("bonus", copy.label);
            Assert.Equal(["gold"], copy.words);
            // The partner lies outside the body that is copied, so the reference must still lead
            // to the same object and not to a duplicate.
            Assert.Same(partner, copy.partner);
            Assert.Equal(4.5f, copy.Weight);
            Assert.Equal(0, copy.TimesTouched);
            Assert.Equal(0.25f, Slicer(half).minimumDelay);
            Assert.Same(SliceScenes.CrossSection, Slicer(half).crossSectionMaterial);

            // New mesh, the cross-section material for the cap, a hull collider instead of the box.
            var renderer = half.GetComponent<MeshRenderer>()!;
            var mesh = half.GetComponent<MeshFilter>()!.mesh!;
            // Sub-mesh 0 is the old surface and sub-mesh 1 the cap. The materials are matched by
            // index, so their order counts as much as their number.
            Assert.Equal(2, mesh.SubMeshCount);
            Assert.Equal(new[] { SliceScenes.Skin, SliceScenes.CrossSection }, renderer.sharedMaterials);
            var hull = half.GetComponent<MeshCollider>();
            Assert.NotNull(hull);
            Assert.Same(mesh, hull.sharedMesh);
            Assert.Equal(10f * share, half.GetComponent<Rigidbody>()!.mass, 1e-3f);
        }

        // The box's removal is checked one frame later, so the test does not demand that it be
        // gone at the moment of the callback.
        _host.Step();
        Assert.All(new[] { result.Positive!, result.Negative! }, half => Assert.Null(half.GetComponent<BoxCollider>()));
    }

    [Fact]
    public void Slice_BodyUnderAParent_HalvesTakeItsPlace()
    {
        var holder = Scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(0, 3, 0);
        holder.Transform.LocalScale = new Vector3(2f);
        var crate = SliceScenes.Crate(Scene, Vector3.Zero);
        crate.Transform.SetParent(holder.Transform, worldPositionStays: false);
        crate.Transform.LocalPosition = new Vector3(1, 0, 0);
        // A turn about the y axis leaves the crate's vertical extent alone, so the bounds at the
        // end can still be compared with the height of the cut.
        crate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        // The plane is given in world space. Height 3.2 is 0.1 in the crate's own units: 0.2 above
        // its centre at y 3, divided by the scale of 2.
        Slicer(crate).Slice(SliceScenes.Horizontal(3.2f), 4, Record);
        CompleteCuts();

        var result = Assert.Single(_results);
        foreach (var half in new[] { result.Positive!, result.Negative! })
        {
            Assert.Same(holder.Transform, half.Transform.Parent);
            // The holder's position plus its scale times the local offset gives (0, 3, 0) + 2 ×
            // (1, 0, 0) = (2, 3, 0).
            Assert.True(Vector3.Distance(new Vector3(2, 3, 0), half.Transform.Position) < 1e-5f);
            Assert.True(Vector3.Distance(new Vector3(2f), half.Transform.LossyScale) < 1e-5f);
        }

        // Scaled by two, the crate spans world y 2 to 4; the cut is at 3.2.
        Assert.Equal(3.2f, result.Positive!.GetComponent<MeshRenderer>()!.Bounds.Min.Y, 1e-3f);
        Assert.Equal(3.2f, result.Negative!.GetComponent<MeshRenderer>()!.Bounds.Max.Y, 1e-3f);
    }

    /// <summary>
    /// The second cut must add its cap to the cross-section sub-mesh left by the first. A new one
    /// per cut would give 3 sub-meshes and 3 materials here, growing with every stroke.
    /// </summary>
    [Fact]
    public void Slice_CutAgain_KeepsOneCrossSectionSubMesh()
    {
        var slicer = Slicer(SliceScenes.Crate(Scene, Vector3.Zero));
        slicer.Slice(SliceScenes.Horizontal(0f), 1, Record);
        CompleteCuts();

        Slicer(_results[0].Positive!).Slice(new Plane(Vector3.UnitX, 0f), 2, Record);
        CompleteCuts();

        var quarter = _results[1].Negative!;
        Assert.Equal(2, quarter.GetComponent<MeshFilter>()!.mesh!.SubMeshCount);
        Assert.Equal(2, quarter.GetComponent<MeshRenderer>()!.sharedMaterials.Length);
    }

    [Fact]
    public void Slice_BodyDestroyedWhileCutting_NeverAnswers()
    {
        var crate = SliceScenes.Crate(Scene, Vector3.Zero);
        Assert.True(Slicer(crate).Slice(SliceScenes.Horizontal(0f), 5, Record));
        // The step after Destroy lets the destruction take effect while the cut is still queued,
        // so the worker then finishes a cut whose body is gone.
        Scene.Destroy(crate);
        _host.Step();

        CompleteCuts();

        Assert.Empty(_results);
        // Halves carry an AsyncSlicer of their own, so finding none shows that no halves were left
        // in the scene either.
        Assert.Empty(Scene.FindComponents<AsyncSlicer>());
    }

    /// <summary>
    /// The first plane lies at y -5, well below the crate; the other two have a zero and a NaN
    /// normal.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Slice_PlaneThatMissesOrHasNoNormal_AnswersNotSlicedAndKeepsTheBody(float x, float y, float z, float d)
    {
        var crate = SliceScenes.Crate(Scene, Vector3.Zero);

        // Such a plane is still accepted. That it cuts nothing is reported later through the
        // callback, and the slicer must then be free for another request.
        Assert.True(Slicer(crate).Slice(new Plane(new Vector3(x, y, z), d), 11, Record));
        CompleteCuts();

        var result = Assert.Single(_results);
        Assert.False(result.Sliced);
        Assert.Null(result.Positive);
        Assert.True(crate.IsAlive());
        Assert.False(Slicer(crate).IsCutting);
    }

    [Fact]
    public void Slice_Character_CutsTheCrossedLimbAndSortsTheWholeOnes()
    {
        var character = SliceScenes.Character(Scene, new Vector3(5, 0, 0));

        // Through the spine (world y 1 to 2), a little tilted.
        var plane = PlaneSpace.FromPointNormal(new Vector3(5, 1.3f, 0), new Vector3(0.1f, 1f, 0));
        Assert.True(Slicer(character).Slice(plane, 21, Record));
        CompleteCuts();

        var result = Assert.Single(_results);
        Assert.True(result.Sliced);
        // Only limbs the plane crosses are listed. The head and the hips lie wholly on one side
        // and go to a half uncut.
        var item = Assert.Single(result.MeshItems!);
        Assert.Equal("spine", item.Original.Name);

        // The centre of the cut is the middle of the spine's cut surface, in world space.
        var expected = new Vector3(5, 1.3f, 0);
        Assert.True(Vector3.Distance(expected, result.Negative!.GetComponent<SliceableCharacter>()!.CutCenter) < 1e-3f);
        Assert.True(Vector3.Distance(expected, result.CutCenter) < 1e-3f);

        var upper = result.Positive!;
        var lower = result.Negative!;
        _host.Step();

        // The upper half keeps the head whole and the upper spine; the hips are gone from it.
        Assert.Null(Limb(upper, "hips").GetComponent<MeshFilter>());
        // The hips object stays in the upper half as part of the hierarchy, since Limb still finds
        // it; it is its mesh and body that are taken away.
        Assert.Null(Limb(upper, "hips").GetComponent<Rigidbody>());
        Assert.NotNull(Limb(upper, "head").GetComponent<CharacterJoint>());
        // The spine's joint held it to the hips, which this half no longer has.
        Assert.Null(Limb(upper, "spine").GetComponent<CharacterJoint>());
        // The limit of 1.2 leaves room for the tilt: the cut passes y 1.3 at the middle and moves
        // 0.1 in height for each unit of x.
        Assert.True(Limb(upper, "spine").GetComponent<MeshRenderer>()!.Bounds.Min.Y >= 1.2f);

        // The lower half keeps the hips and the lower spine, still joined; the head is gone.
        Assert.Null(Limb(lower, "head").GetComponent<MeshFilter>());
        Assert.Null(Limb(lower, "head").GetComponent<CharacterJoint>());
        // The joint has to be tied to the hips of its own half. A link left pointing at the source
        // character would lead to a destroyed body.
        Assert.Same(Limb(lower, "hips").GetComponent<Rigidbody>(), Limb(lower, "spine").GetComponent<CharacterJoint>()!.connectedBody);
        Assert.True(Limb(lower, "spine").GetComponent<MeshRenderer>()!.Bounds.Max.Y <= 1.45f);
        Assert.True(character.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, 1.1f, 1, "head+ spine-")]  // a chip of the spine above its pivot on the hips
    [InlineData(0f, 1.9f, 1, "head+ spine-")]  // a sliver of the spine under the head's pivot
    [InlineData(0f, 0.9f, 1, "head+ spine+")]  // a sliver off the top of the hips, under the spine's pivot
    [InlineData(0.1f, 0f, 3, "head- spine-")]  // down through every limb, beside the pivots
    [InlineData(-0.1f, 0f, 3, "head+ spine+")] // the same on the other side
    [InlineData(0.02f, 0f, 3, "head+ head- spine+ spine-")] // right through the pivots: both halves hold together
    public void Slice_Character_EachJointOfACutLimbStaysOnlyOnTheSideOfItsPivot(float x, float height, int limbsCut, string expected)
    {
        var character = SliceScenes.Character(Scene, Vector3.Zero);
        // A non-zero x selects the upright plane at that x, and 0 means a level cut at the given
        // height. A cut through the pivots at x 0 therefore uses 0.02, near enough for both halves
        // to keep the joints.
        var plane = x != 0f ? new Plane(Vector3.UnitX, -x) : SliceScenes.Horizontal(height);
        Assert.True(Slicer(character).Slice(plane, 23, Record));
        CompleteCuts();
        var result = Assert.Single(_results);
        Assert.Equal(limbsCut, result.MeshItems!.Length);
        _host.Step();

        // Each pivot (spine on hips at y 1, head on spine at y 2, both at x 0) holds in the half it
        // lies in; a slice beside it hangs on nothing.
        var kept = new List<string>();
        foreach (var (half, sign) in new[] { (result.Positive!, "+"), (result.Negative!, "-") })
        {
            foreach (var joint in half.GetComponentsInChildren<CharacterJoint>(includeInactive: true).Where(j => j.IsAlive()))
            {
                Assert.True(joint.IsBuilt, $"{joint.Name} in the {sign} half holds nothing");
                // The body a joint holds on to must be its parent limb in the same half, not a
                // limb of the other half or of the source.
                Assert.Same(joint.connectedBody!.Transform, joint.Transform.Parent);
                kept.Add(joint.Name + sign);
            }
        }

        // Ordinal order puts "+" before "-", so the text does not depend on the order in which
        // joints are found. With the plane at x 0.1 both pivots lie on the negative side, giving
        // "head- spine-".
        Assert.Equal(expected, string.Join(" ", kept.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void Slice_Character_ASliverKeepsATenthOfItsLimbsMassAndTurningInertia()
    {
        var character = SliceScenes.Character(Scene, Vector3.Zero);
        _host.RunFrames(3);
        var whole = Limb(character, "spine").GetComponent<Rigidbody>()!;
        // Read before the cut, which destroys the character. Moments per kilogram times the mass
        // give the limb's full resistance to turning, the quantity that is compared below.
        var wholeMoments = BodyInertia.MomentsPerKilogram(whole.Body!) * whole.mass;

        // Three centimetres off the top of the spine (y 1 to 2).
        Assert.True(Slicer(character).Slice(SliceScenes.Horizontal(1.97f), 24, Record));
        CompleteCuts();
        _host.Step();

        var sliver = Limb(Assert.Single(_results).Positive!, "spine").GetComponent<Rigidbody>()!;
        // The sliver is 0.03 of a limb 1 unit tall, far below a tenth, so the lower limit sets its
        // mass and not its volume.
        Assert.Equal(0.1f * whole.mass, sliver.mass, 1e-4f);
        var moments = BodyInertia.MomentsPerKilogram(sliver.Body!) * sliver.mass;
        Assert.True(moments.X >= (0.1f * wholeMoments.X) - 1e-5f && moments.Y >= (0.1f * wholeMoments.Y) - 1e-5f && moments.Z >= (0.1f * wholeMoments.Z) - 1e-5f,
            $"the sliver turns with {moments}, less than a tenth of the limb's {wholeMoments}");
    }

    [Fact]
    public void Slice_RealWorkers_AnswerOnTheMainThread()
    {
        var crate = SliceScenes.Crate(Scene, Vector3.Zero);
        // Fetched without the Slicer helper, so the component keeps its own workers.
        var slicer = crate.GetComponent<AsyncSlicer>()!;

        Assert.True(slicer.Slice(SliceScenes.Horizontal(0.2f), 77, Record));

        // Real threads finish at no fixed frame, so the host is pumped until an answer arrives.
        Assert.True(SliceScenes.PumpUntil(_host, () => _results.Count > 0));
        Assert.Equal([Environment.CurrentManagedThreadId], _callbackThreads);
        Assert.True(_results[0].Sliced);
    }

    /// <summary>
    /// Searches by transform, so a limb stripped of its mesh and body is still found, inactive ones
    /// included. The first match wins, so names must be unique within a half.
    /// </summary>
    private static GameObject Limb(GameObject half, string name)
    {
        var found = half.GetComponentsInChildren<Transform>(includeInactive: true).FirstOrDefault(t => t.GameObject.Name == name);
        Assert.NotNull(found);
        return found.GameObject;
    }

    /// <summary>
    /// Sets the manual workers on each call. Halves are new objects, so a test passes them through
    /// here as well before cutting them again.
    /// </summary>
    private AsyncSlicer Slicer(GameObject body)
    {
        var slicer = body.GetComponent<AsyncSlicer>()!;
        slicer.Workers = _workers;
        return slicer;
    }

    private void Record(SliceResult result)
    {
        _results.Add(result);
        _callbackThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>Lets the workers cut everything queued, then runs the frames up to the one that delivers the answers.</summary>
    private void CompleteCuts()
    {
        // The workers must run before the frames; otherwise the main thread would make the cut
        // itself on the due frame.
        _workers.RunAll();
        _host.RunFrames(FrameDelivery.Of(Scene).DelayFrames);
    }
}
