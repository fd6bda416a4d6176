using System.Numerics;

namespace Slashfall.Engine.Slicing;

/// <summary>
/// The asynchronous slicer's answer: whether the body was cut, the meshes it cut, and the two
/// halves (copies of the body): the positive one on the side the plane's normal points to.
/// </summary>
public sealed class SliceResult
{
    /// <summary>The answer for an accepted request whose plane missed the body.</summary>
    public static readonly SliceResult NotSliced = new(false, null, null, null, Vector3.Zero);

    public SliceResult(bool sliced, SlicedMeshItem[]? meshItems, GameObject? positive, GameObject? negative, Vector3 cutCenter)
    {
        Sliced = sliced;
        MeshItems = meshItems;
        Positive = positive;
        Negative = negative;
        CutCenter = cutCenter;
    }

    public bool Sliced { get; }

    /// <summary>One item per cut mesh; null when nothing was cut.</summary>
    public SlicedMeshItem[]? MeshItems { get; }

    /// <summary>The half on the side the plane's normal points to.</summary>
    public GameObject? Positive { get; }

    /// <summary>The half on the other side.</summary>
    public GameObject? Negative { get; }

    /// <summary>The middle of the whole cut surface in world space.</summary>
    public Vector3 CutCenter { get; }
}
