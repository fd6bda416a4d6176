using System.Numerics;
using Slashfall.Engine;
using Slashfall.Game.Blade;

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

    /// <summary>When set, the negative half carries the character component with this cut centre.</summary>
    public bool character;

    public Vector3 cutCenter;

    [NonSerialized]
    public List<(Plane Plane, int SliceId, int Frame)> Requests = [];

    /// <summary>The halves of the last cut this slicer made.</summary>
    [NonSerialized]
    public (GameObject Positive, GameObject Negative)? Halves;

    public void Slice(Plane plane, int sliceId, Action<CutResult?> callback)
    {
        Requests.Add((plane, sliceId, Scene.Time.FrameCount));
        Scene.MainThread.Post(() => Cut(plane, callback));
    }

    private void Cut(Plane plane, Action<CutResult?> callback)
    {
        var normal = plane.Normal.LengthSquared() > 0f ? Vector3.Normalize(plane.Normal) : Vector3.UnitY;
        var at = Transform.Position;
        var positive = Scene.Instantiate(GameObject, at + (normal * halfOffset), Transform.Rotation);
        var negative = Scene.Instantiate(GameObject, at - (normal * halfOffset), Transform.Rotation);
        positive.Name = GameObject.Name + " (positive)";
        negative.Name = GameObject.Name + " (negative)";
        if (character)
        {
            negative.AddComponent<CharacterSlice>().CutCenter = cutCenter;
        }

        Halves = (positive, negative);
        Scene.Destroy(GameObject);
        callback(new CutResult { Sliced = true, MeshItems = [], PositiveHalf = positive, NegativeHalf = negative });
    }
}
