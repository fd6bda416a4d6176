using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>The two halves of a mesh cut by a plane, and the cut surface between them.</summary>
public readonly struct PlaneCutResult
{
    public PlaneCutResult(Mesh positive, Mesh negative, Vector3 capCenter, float capArea)
    {
        Positive = positive;
        Negative = negative;
        CapCenter = capCenter;
        CapArea = capArea;
    }

    /// <summary>The part on the side the plane's normal points to.</summary>
    public Mesh Positive { get; }

    /// <summary>The part on the other side.</summary>
    public Mesh Negative { get; }

    /// <summary>The middle (area centroid) of the cut surface, in the mesh's own space.</summary>
    public Vector3 CapCenter { get; }

    /// <summary>Area of the cut surface; zero when the cut left nothing to fill.</summary>
    public float CapArea { get; }
}
