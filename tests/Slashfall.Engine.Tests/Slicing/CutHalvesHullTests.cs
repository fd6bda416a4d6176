using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Slicing;

namespace Slashfall.Engine.Tests.Slicing;

/// <summary>The halves of a cut in the physics: their hulls are made on the worker, with the cut.</summary>
public class CutHalvesHullTests
{
    private readonly HeadlessHost _host = new();
    private readonly ManualWorkers _workers = new();
    private readonly List<SliceResult> _results = [];

    private Scene Scene => _host.Scene;

    [Fact]
    public void Cut_HalvesHulls_AreBuiltByTheWorkerAndPlacedOnTheMainThread()
    {
        var crate = SliceScenes.Crate(Scene, Vector3.Zero);
        Cut(crate, SliceScenes.Horizontal(0.2f));

        var result = Assert.Single(_results);
        foreach (var half in new[] { result.Positive!, result.Negative! })
        {
            var hull = half.GetComponent<MeshCollider>()!;
            Assert.NotNull(hull.Prebuilt);
            Assert.True(hull.Prebuilt!.Fits(hull.sharedMesh, hull.Transform.LossyScale));
        }

        // The halves stand where the crate stood: the upper one's solid starts at the cut.
        Assert.InRange(result.Positive!.GetComponent<MeshCollider>()!.Bounds.Min.Y, 0.19f, 0.21f);
        Assert.InRange(result.Negative!.GetComponent<MeshCollider>()!.Bounds.Max.Y, 0.19f, 0.21f);
    }

    [Theory]
    [InlineData(0.49f, 0.1f, 0.99f)]
    [InlineData(0.2f, 0.3f, 0.7f)]
    public void Cut_MassFollowsTheVolume_ButASliverKeepsATenthOfItsLimbs(float height, float upperShare, float lowerShare)
    {
        var crate = SliceScenes.Crate(Scene, Vector3.Zero);
        crate.GetComponent<Rigidbody>()!.mass = 10f;
        Cut(crate, SliceScenes.Horizontal(height));

        // The upper half of a 1-unit crate cut at 0.49 is 1 % of it: it still weighs a tenth; the lower keeps its own 99 %.
        var result = Assert.Single(_results);
        Assert.Equal(10f * upperShare, result.Positive!.GetComponent<Rigidbody>()!.mass, 1e-3f);
        Assert.Equal(10f * lowerShare, result.Negative!.GetComponent<Rigidbody>()!.mass, 1e-3f);
    }

    private void Cut(GameObject body, Plane plane)
    {
        var slicer = body.GetComponent<AsyncSlicer>()!;
        slicer.Workers = _workers;
        Assert.True(slicer.Slice(plane, 5, _results.Add));
        _workers.RunAll();
        _host.RunFrames(FrameDelivery.Of(Scene).DelayFrames);
    }
}
