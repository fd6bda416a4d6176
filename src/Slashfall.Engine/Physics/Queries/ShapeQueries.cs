using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics.Queries;

/// <summary>Exact tests of one solver shape against a point or a free-standing query shape.</summary>
internal static class ShapeQueries
{
    public static Vector3 ClosestPoint(RigidBodyShape shape, JBody body, Vector3 point)
    {
        var support = new PointSupport();
        var identity = JQuaternion.Identity;
        var orientation = body.Orientation;
        JVector at = point;
        var position = body.Position;
        if (!NarrowPhase.Distance(in support, in shape, in identity, in orientation, in at, in position, out _, out var onShape, out _, out _))
        {
            // Distance only answers for apart shapes: the point is inside.
            return point;
        }

        return onShape;
    }

    public static bool Overlaps<T>(ref T query, JQuaternion orientation, JVector position, RigidBodyShape shape, JBody body)
        where T : struct, ISupportMappable
    {
        var bodyOrientation = body.Orientation;
        var bodyPosition = body.Position;
        return NarrowPhase.Overlap(in query, in shape, in orientation, in bodyOrientation, in position, in bodyPosition);
    }
}
