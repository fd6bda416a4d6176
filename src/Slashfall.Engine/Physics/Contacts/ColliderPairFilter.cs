using Jitter2.Collision;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics.Contacts;

/// <summary>
/// Decides which shape pairs the solver may make contacts for: never a trigger volume, never two
/// layers the matrix keeps apart, never two bodies a joint holds without collision, never two limbs
/// of a ragdoll hung on one same limb. Runs on solver threads during the step; everything it reads
/// is written only between steps.
/// </summary>
internal sealed class ColliderPairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape { Owner: var a } || proxyB is not IColliderShape { Owner: var b })
        {
            return true;
        }

        if (a.ShapeIsTrigger || b.ShapeIsTrigger || !world.LayerCollisions.Collides(a.AppliedLayer, b.AppliedLayer))
        {
            return false;
        }

        if (a.Attached is { LimbParent: not null } limbA && b.Attached is { } limbB && PhysicsWorld.AreSiblingLimbs(limbA, limbB))
        {
            return false;
        }

        return a.Attached is not { IgnoredPairCount: > 0 } bodyA
            || b.Attached is not { IgnoredPairCount: > 0 } bodyB
            || !world.IsJointPairIgnored(bodyA, bodyB);
    }
}
