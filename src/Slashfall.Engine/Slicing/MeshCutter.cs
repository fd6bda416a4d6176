using System.Numerics;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// Cuts mesh targets by a plane, off the main thread unless told otherwise, and reports on the
/// main thread through the scene's <see cref="FrameDelivery"/>: a cut asked for in frame N is
/// delivered in frame N + k at the frame's fixed delivery point, in request order, however fast the
/// workers are, so a replay cuts on the same frames every run (threaded or not, the frame is the
/// same). A successful cut creates two pieces (copies of
/// the target's object, or of its whole ragdoll) and calls the creation callback, then the cut
/// callback with success; a plane that misses calls the cut callback with failure. A target or
/// ragdoll destroyed before delivery, or a cutter destroyed before it, gets no callback.
/// </summary>
public class MeshCutter : Component
{
    /// <summary>Distance by which <see cref="Separate"/> moves each piece away from the cutting plane.</summary>
    public float separation = 0.02f;

    /// <summary>Destroy the cut object (or ragdoll) once its pieces exist.</summary>
    public bool destroyOriginals = true;

    /// <summary>Cut on worker threads; off, the cut is made during the request (and delivered on the same frame as a threaded one).</summary>
    public bool useThreading = true;

    /// <summary>Material for the cut surfaces; without one they draw with each mesh's last material.</summary>
    public Material? crossSectionMaterial;

    private int _pending;

    /// <summary>Where this component's cuts run; null for <see cref="SliceWorkers.Scheduler"/>. Tests set a scheduler they drive.</summary>
    internal TaskScheduler? Workers { get; set; }

    /// <summary>Cuts asked for and not delivered yet.</summary>
    public int PendingCount => _pending;

    /// <summary>
    /// Asks for <paramref name="target"/> to be cut by the plane through <paramref name="worldPoint"/>
    /// with normal <paramref name="worldNormal"/>. A target already destroyed is ignored.
    /// </summary>
    public void Cut(MeshTarget target, Vector3 worldPoint, Vector3 worldNormal, Action<bool, MeshCutInfo>? onCut, Action<MeshCutInfo, CreatedPieces>? onCreated, object? userData = null)
    {
        if (!target.IsAlive())
        {
            return;
        }

        var info = new MeshCutInfo(target, worldPoint, worldNormal, userData);
        var root = target.Ragdoll?.GameObject ?? target.GameObject;
        var body = BodyCut.Take(root, PlaneSpace.FromPointNormal(worldPoint, worldNormal), crossSectionMaterial);
        var pending = new PendingCut(info, body, onCut, onCreated);
        _pending++;
        var ticket = FrameDelivery.Of(Scene).Request(() =>
        {
            _pending--;
            Deliver(pending);
        });
        if (useThreading)
        {
            body.Job.Start(Workers ?? SliceWorkers.Scheduler, _ => ticket.Complete());
        }
        else
        {
            body.Job.Run();
            ticket.Complete();
        }
    }

    /// <summary>Moves the pieces apart: each by <see cref="separation"/> along the cut normal, away from the other.</summary>
    public void Separate(MeshCutInfo info, CreatedPieces pieces)
    {
        var length = info.Normal.Length();
        if (!(length > 1e-5f) || !float.IsFinite(length))
        {
            return;
        }

        var push = info.Normal / length * separation;
        if (pieces.Positive.IsAlive())
        {
            pieces.Positive.Transform.Position += push;
        }

        if (pieces.Negative.IsAlive())
        {
            pieces.Negative.Transform.Position -= push;
        }
    }

    private void Deliver(PendingCut cut)
    {
        var root = cut.Body.Root;
        if (!this.IsAlive() || !cut.Info.Target.IsAlive() || !root.IsAlive() || Scene.IsPendingDestroy(root))
        {
            return;
        }

        var job = cut.Body.Job;
        if (job.Failure is { } failure)
        {
            Log.Error($"cutting '{root.Name}' failed: {failure}", this);
            Report(cut, success: false);
            return;
        }

        if (!job.AnyCut || job.AnySourceChanged)
        {
            Report(cut, success: false);
            return;
        }

        var result = cut.Body.Apply(Scene, destroyOriginals);
        if (!result.Sliced)
        {
            Report(cut, success: false);
            return;
        }

        var targets = new List<MeshTarget>();
        result.Positive!.GetComponentsInChildren(targets, includeInactive: true);
        result.Negative!.GetComponentsInChildren(targets, includeInactive: true);
        var created = new CreatedPieces(result.Positive, result.Negative, targets);
        try
        {
            cut.OnCreated?.Invoke(cut.Info, created);
        }
        catch (Exception e)
        {
            Log.Error($"mesh cut creation callback failed: {e}", this);
        }

        Report(cut, success: true);
    }

    private void Report(PendingCut cut, bool success)
    {
        try
        {
            cut.OnCut?.Invoke(success, cut.Info);
        }
        catch (Exception e)
        {
            Log.Error($"mesh cut callback failed: {e}", this);
        }
    }

    private sealed record PendingCut(MeshCutInfo Info, BodyCut Body, Action<bool, MeshCutInfo>? OnCut, Action<MeshCutInfo, CreatedPieces>? OnCreated);
}
