using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Slashfall.Engine.Physics.Queries;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Sweeps an upright capsule (its centre at <paramref name="center"/>, <paramref name="halfLength"/>
    /// of straight part above and below, <paramref name="radius"/> across) along the unit
    /// <paramref name="direction"/> for at most <paramref name="maxDistance"/>, and reports the first
    /// collider <paramref name="accept"/> lets through. Colliders the capsule already touches at the
    /// start are not reported. The hit's normal faces back toward the capsule.
    /// </summary>
    internal bool CapsuleCast(Vector3 center, float radius, float halfLength, Vector3 direction, float maxDistance, DynamicTree.SweepCastFilterPre accept, out RaycastHit hit)
    {
        hit = default;
        Flush();
        if (!ValidCast(center, direction, maxDistance) || !(radius > 0f) || !float.IsFinite(halfLength))
        {
            return false;
        }

        JVector from = center;
        JVector along = Vector3.Normalize(direction);
        var upright = JQuaternion.Identity;
        if (!_world.DynamicTree.SweepCastCapsule(radius, MathF.Max(halfLength, 0f), in upright, in from, in along, maxDistance, accept, _queryFilter.SweepPost, out var proxy, out _, out var onShape, out var normal, out var lambda)
            || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(onShape, -(Vector3)normal, lambda, shape.Owner);
        return true;
    }
}
