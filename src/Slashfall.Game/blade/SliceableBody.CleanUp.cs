using System.Collections;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Hazards;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>
/// The clean-up steps every kind of sliceable body takes on a cut half, and the shrink that makes
/// debris go away. Each kind's <c>TrimComponents</c> runs them in order with its own steps between.
/// Destruction is deferred, so the result handler's later steps still see what is removed here.
/// </summary>
public abstract partial class SliceableBody
{
    private const string RopeTag = "Rope";
    private protected const string BossTag = "Boss";

    private readonly List<StateMachine> _machines = [];

    /// <summary>
    /// The first steps: detaches the half (keeping its world pose), gives it the cut material, and
    /// removes its posing solvers and, on a piece of rope, its joint.
    /// </summary>
    private protected void DetachAndStrip(GameObject item)
    {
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
    }

    /// <summary>Lets the half's parent proxy speak one last time, then removes it.</summary>
    private protected void SendParentProxy(GameObject item)
    {
        if (item.GetComponent<FSMProxyParent>() is { } parentProxy)
        {
            parentProxy.SendEventProxy();
            Scene.Destroy(parentProxy);
        }
    }

    /// <summary>A piece of a missile or a ball is no longer a hazard, and a half leaves no trail.</summary>
    private protected void DisarmHazards(GameObject item)
    {
        Scene.Destroy(item.GetComponent<BulletMissile>());
        Scene.Destroy(item.GetComponent<BallBouncer>());
        Scene.Destroy(item.GetComponentInChildren<TrailRenderer>());
    }

    /// <summary>Holds a half where it is: no physics moves it.</summary>
    private protected static void HoldStill(Rigidbody body)
    {
        body.isKinematic = true;
        body.useGravity = false;
    }

    /// <summary>Hands a half to physics: it falls, with no axis frozen.</summary>
    private protected static void LetFall(Rigidbody body)
    {
        body.isKinematic = false;
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.None;
    }

    /// <summary>A half of a bullet is plain debris (this object only).</summary>
    private protected static void BulletLayerToDefault(GameObject item)
    {
        if (item.Layer == Layers.Bullet)
        {
            item.Layer = Layers.Default;
        }
    }

    /// <summary>The last steps: the half's state machines go when <see cref="destroyFSMComponents"/> is set, and its marked extras go.</summary>
    private protected void DropMachinesAndMarkedExtras(GameObject item) =>
        HalfDebris.DropMachinesAndMarkedExtras(item, _machines, destroyFSMComponents);

    /// <summary>
    /// Waits <paramref name="delay"/> seconds of game time, then shrinks <paramref name="transform"/>
    /// toward <paramref name="upScale"/> and destroys its object (see <see cref="HalfDebris.Shrink"/>).
    /// </summary>
    private static IEnumerator ReScale(Transform transform, Vector3 upScale, float duration, float delay) =>
        HalfDebris.Shrink(transform, upScale, duration, delay);
}
