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
