using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Slicing;

namespace Slashfall.Game.Tests.Blade;

/// <summary>
/// Stands in for the asynchronous slicer where a test needs halves of an exact make-up: it records
/// every request and, later in the same frame (through the main-thread queue, as the real one
/// calls back), copies the body into two halves placed on either side of the plane and destroys
/// the original. It never refuses.
/// </summary>
internal sealed class FakeSlicer : Component, INoRepeatSliceable
{
    /// <summary>How far from the plane each half is put; 0 leaves both at the body's height.</summary>
    public float halfOffset = 0.25f;

    /// <summary>When set, the negative half carries the slicer's character component.</summary>
    public bool character;

    [NonSerialized]
    public List<(Plane Plane, int SliceId, int Frame)> Requests = [];

    /// <summary>The halves of the last cut this slicer made.</summary>
    [NonSerialized]
    public (GameObject Positive, GameObject Negative)? Halves;

    public bool Slice(Plane plane, int sliceId, Action<SliceResult>? callback)
    {
        Requests.Add((plane, sliceId, Scene.Time.FrameCount));
        Scene.MainThread.Post(() => Cut(plane, callback));
        return true;
    }

    private void Cut(Plane plane, Action<SliceResult>? callback)
    {
        var normal = plane.Normal.LengthSquared() > 0f ? Vector3.Normalize(plane.Normal) : Vector3.UnitY;
        var at = Transform.Position;
        var positive = Scene.Instantiate(GameObject, at + (normal * halfOffset), Transform.Rotation);
        var negative = Scene.Instantiate(GameObject, at - (normal * halfOffset), Transform.Rotation);
        positive.Name = GameObject.Name + " (positive)";
        negative.Name = GameObject.Name + " (negative)";
        if (character)
        {
            negative.AddComponent<SliceableCharacter>();
        }

        Halves = (positive, negative);
        Scene.Destroy(GameObject);
        callback?.Invoke(new SliceResult(true, [], positive, negative, at));
    }
}
