namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>
/// Where a vertex lies against the cutting plane. The values are bits so that OR-ing the three
/// corners of a triangle tells at once whether it is whole on one side or crosses the plane.
/// </summary>
internal static class VertexSide
{
    public const byte Positive = 1;
    public const byte Negative = 2;
    public const byte OnPlane = 4;

    /// <summary>A vertex with a non-finite position: triangles that use it are dropped.</summary>
    public const byte Invalid = 8;

    public const byte Crossing = Positive | Negative;
}
