/*
 * Answers the solver's narrow phase with the farthest point of a shape in a given direction, about
 * the shape's own origin, so the caller supplies position and orientation separately.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Slashfall.Engine.Physics.Queries;

/// <summary>A single point, for distance queries.</summary>
internal struct PointSupport : ISupportMappable
{
    public readonly void SupportMap(in JVector direction, out JVector result) => result = JVector.Zero;

    public readonly void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>A free-standing sphere for overlap queries.</summary>
internal struct SphereSupport(float radius) : ISupportMappable
{
    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        var length = direction.Length();
        // Scaling by radius / length spares normalizing first: radius 2 and direction (0, 3, 4)
        // give (0, 1.2, 1.6). A near-zero direction yields the centre instead of dividing by zero.
        result = length > 1e-12f ? direction * (radius / length) : JVector.Zero;
    }

    public readonly void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>A free-standing box (half extents) for overlap queries.</summary>
internal struct BoxSupport(JVector halfExtents) : ISupportMappable
{
    /// <summary>
    /// Each sign picks a face, zero counting as positive, so the result is a corner: half extents
    /// (1, 2, 3) and direction (-1, 0, 5) give (-1, 2, 3).
    /// </summary>
    public readonly void SupportMap(in JVector direction, out JVector result) => result = new JVector(
        direction.X >= 0f ? halfExtents.X : -halfExtents.X,
        direction.Y >= 0f ? halfExtents.Y : -halfExtents.Y,
        direction.Z >= 0f ? halfExtents.Z : -halfExtents.Z);

    public readonly void GetCenter(out JVector point) => point = JVector.Zero;
}
