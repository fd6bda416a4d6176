using System.Numerics;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// Cuts the body it sits on (its root) in two off the main thread, at most once per slice id.
/// An accepted request takes the body's meshes on the main thread (by reference: no mesh data is
/// copied), cuts them on worker threads and answers on the main thread through the scene's
/// <see cref="FrameDelivery"/>, a fixed number of frames after the request and in request order,
/// so that a replay cuts on the same frames every run: the halves are copies of the body with the new meshes and hull colliders,
/// and the body itself is destroyed at the end of that frame. A body destroyed before the answer
/// gets none. A character (a <see cref="SliceableCharacter"/> on the root) is cut limb by limb.
/// </summary>
public sealed class AsyncSlicer : Component, INoRepeatSliceable
{
    /// <summary>How long after an accepted cut a request with slice id 0 is refused, in game seconds.</summary>
    public float minimumDelay = 1f;

    /// <summary>Material for the cut surfaces; without one they draw with each mesh's last material.</summary>
    public Material? crossSectionMaterial;

    private readonly SliceGate _gate = new();

    /// <summary>Where this component's cuts run; null for <see cref="SliceWorkers.Scheduler"/>. Tests set a scheduler they drive.</summary>
    internal TaskScheduler? Workers { get; set; }

    /// <summary>Id of the last accepted cut (0 before any).</summary>
    public int LastSliceId => _gate.LastSliceId;

    /// <summary>Whether an accepted cut is still on its way.</summary>
    public bool IsCutting => _gate.InFlight;

    /// <inheritdoc />
    public bool Slice(Plane plane, int sliceId, Action<SliceResult>? callback)
    {
        if (!GameObject.IsAlive() || Scene.IsPendingDestroy(GameObject))
        {
            return false;
        }

        if (!_gate.TryAccept(sliceId, Time.Time, minimumDelay))
        {
            return false;
        }

        var cut = BodyCut.Take(GameObject, plane, crossSectionMaterial);
        // Priced by the body's objects: building the halves is what the frame they land on pays for.
        var ticket = FrameDelivery.Of(Scene).Request(() => Finish(cut, plane, sliceId, callback), cut.ObjectCount);
        ticket.WhileLate = cut.Job.FinishHere;
        cut.Job.Start(Workers ?? SliceWorkers.Scheduler, _ => ticket.Complete());
        return true;
    }

    /// <summary>Applies a finished cut; main thread.</summary>
    private void Finish(BodyCut cut, Plane plane, int sliceId, Action<SliceResult>? callback)
    {
        _gate.Finish();
        if (!this.IsAlive() || !GameObject.IsAlive() || Scene.IsPendingDestroy(GameObject))
        {
            // Destroyed while the workers cut: nobody is left to answer.
            return;
        }

        var result = SliceResult.NotSliced;
        if (cut.Job.Failure is { } failure)
        {
            Log.Error($"cutting '{GameObject.Name}' failed: {failure}", this);
        }
        else if (cut.Job.AnySourceChanged)
        {
            Log.Warning($"cut of '{GameObject.Name}' dropped: a mesh was edited while it was being cut", this);
        }
        else if (cut.Job.AnyCut)
        {
            result = cut.Apply(Scene, destroyOriginal: true);
            InheritGate(result.Positive);
            InheritGate(result.Negative);
            if (result.Sliced && Scene.GetSystem<CutEvents>() is { } events)
            {
                events.Raise(new CutNotice(GameObject, GameObject.Tag, plane, sliceId, result));
            }
        }

        callback?.Invoke(result);
    }

    private void InheritGate(GameObject? half)
    {
        if (half?.GetComponent<AsyncSlicer>() is { } slicer)
        {
            slicer._gate.InheritFrom(_gate);
        }
    }
}
