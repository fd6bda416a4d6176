using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Slicing;

/// <summary>What one cut made of one mesh of a body.</summary>
public sealed class SlicedMeshItem
{
    internal SlicedMeshItem(GameObject original, Mesh positive, Mesh negative, Vector3 worldCapCenter, float capArea)
    {
        Original = original;
        Positive = positive;
        Negative = negative;
        WorldCapCenter = worldCapCenter;
        CapArea = capArea;
    }

    /// <summary>The object whose mesh was cut (destroyed with the body once the halves exist).</summary>
    public GameObject Original { get; }

    public Mesh Positive { get; }

    public Mesh Negative { get; }

    /// <summary>The middle of this mesh's cut surface, in world space.</summary>
    public Vector3 WorldCapCenter { get; }

    /// <summary>Area of this mesh's cut surface in its own space.</summary>
    public float CapArea { get; }
}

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
