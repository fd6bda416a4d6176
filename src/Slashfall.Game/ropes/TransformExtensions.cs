using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Game.Ropes;

/// <summary>Turning a transform about a pivot by a rotation.</summary>
public static class TransformExtensions
{
    /// <summary>Turns <paramref name="transform"/> by <paramref name="rotation"/> about the world position of <paramref name="pivot"/>.</summary>
    public static void RotateAround(this Transform transform, Transform pivot, Quaternion rotation) =>
        transform.RotateAround(pivot.Position, rotation);

    /// <summary>
    /// Turns <paramref name="transform"/> by <paramref name="rotation"/> about the line through
    /// <paramref name="pivotPoint"/> along the rotation's axis: position and orientation both change.
    /// </summary>
    public static void RotateAround(this Transform transform, Vector3 pivotPoint, Quaternion rotation)
    {
        Rotations.ToAngleAxis(rotation, out var degrees, out var axis);
        transform.RotateAround(pivotPoint, axis, degrees);
    }
}
