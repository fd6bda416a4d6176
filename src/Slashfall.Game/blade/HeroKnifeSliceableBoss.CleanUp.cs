using System.Collections;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Hazards;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>The clean-up of a boss's cut half: the upper half stays held with its brain, the lower one becomes debris.</summary>
public sealed partial class HeroKnifeSliceableBoss
{
    private const string RopeTag = "Rope";
    private const string BossTag = "Boss";

    /// <summary>Written once per cleaned half, so a cut shows twice in the log.</summary>
    private const string CleanUpLogLine = "0000000000000000000000000000";

    private readonly List<StateMachine> _machines = [];

    /// <summary>
    /// Strips a half of what must not act on a piece of a body and hands it to physics.
    /// <paramref name="deneme"/> is true for the lower of the two halves: a boss's lower half falls
    /// and loses its state machines, the upper one is held still and keeps them. Destruction is
    /// deferred, so the result handler's later steps still see what is removed here.
    /// </summary>
    private void TrimComponents(GameObject item, bool deneme)
    {
        Log.Info(CleanUpLogLine, this);

        item.Transform.SetParent(null, worldPositionStays: true);

        if (changeMaterial && newMaterial is not null && item.GetComponent<MeshRenderer>() is { } meshRenderer)
        {
            meshRenderer.Material = newMaterial;
        }

        Scene.Destroy(item.GetComponent<FullBodySolver>());
        Scene.Destroy(item.GetComponent<AimSolver>());

        if (item.CompareTag(RopeTag))
        {
            Scene.Destroy(item.GetComponent<ConfigurableJoint>());
        }

        if (item.GetComponent<FSMProxyParent>() is { } parentProxy)
        {
            parentProxy.SendEventProxy();
            Scene.Destroy(parentProxy);
        }

        // Only the first target proxy speaks and goes; a second one stays on the half.
        if (item.GetComponent<FSMProxyTarget>() is { } targetProxy)
        {
            targetProxy.SendEventProxy();
            Scene.Destroy(targetProxy);
        }

        // A boss that carries a hazard of its own (a missile, a bouncing ball) leaves it inert in its halves.
        Scene.Destroy(item.GetComponent<BulletMissile>());
        Scene.Destroy(item.GetComponent<BallBouncer>());

        Scene.Destroy(item.GetComponentInChildren<TrailRenderer>());

        if (item.GetComponent<Rigidbody>() is { } body)
        {
            if (item.CompareTag(BossTag) && !deneme)
            {
                body.isKinematic = true;
                body.useGravity = false;
                destroyFSMComponents = false;
            }
            else
            {
                destroyFSMComponents = true;
                body.isKinematic = false;
                body.useGravity = true;
                body.constraints = RigidbodyConstraints.None;
            }
        }

        if (item.Layer == Layers.Bullet)
        {
            item.Layer = Layers.Default;
        }

        HalfDebris.DropMachinesAndMarkedExtras(item, _machines, destroyFSMComponents);
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds of game time, then shrinks <paramref name="transform"/>
    /// toward <paramref name="upScale"/> and destroys its object (see <see cref="HalfDebris.Shrink"/>).
    /// </summary>
    private static IEnumerator ReScale(Transform transform, Vector3 upScale, float duration, float delay) =>
        HalfDebris.Shrink(transform, upScale, duration, delay);
}
