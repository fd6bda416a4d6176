using System.Collections;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.GameData;
using Slashfall.Game.Hazards;
using Slashfall.Game.Platform;
using Slashfall.Game.Ropes;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>The clean-up that turns a cut half into inert debris, and the shrink that makes debris go away.</summary>
public sealed partial class HeroKnifeSliceableAsync
{
    private const string RopeTag = "Rope";
    private const string BossTag = "Boss";
    private const string BoltEffect = "EffectBolt";
    private const string FireEffect = "EffectFire";

    private readonly List<FSMProxyTarget> _proxyTargets = [];
    private readonly List<StateMachine> _machines = [];
    private readonly List<MeshEffect> _meshEffects = [];

    /// <summary>
    /// Strips a half of what must not act on a piece of a body, lets its proxies speak one last time,
    /// hands it to physics, fixes its layers, lights the weapon's effect and destroys the listed extras.
    /// Destruction is deferred, so the result handler's later steps still see what is removed here.
    /// </summary>
    private void TrimComponents(GameObject item)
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

        Scene.Destroy(item.GetComponent<RopeClimbing>());

        if (item.GetComponent<FSMProxyParent>() is { } parentProxy)
        {
            parentProxy.SendEventProxy();
            Scene.Destroy(parentProxy);
        }

        _proxyTargets.Clear();
        item.GetComponents(_proxyTargets);
        foreach (var proxy in _proxyTargets)
        {
            proxy.SendEventProxy();
            Scene.Destroy(proxy);
        }

        // A piece of a missile or a ball is no longer a hazard.
        Scene.Destroy(item.GetComponent<BulletMissile>());
        Scene.Destroy(item.GetComponent<BallBouncer>());

        Scene.Destroy(item.GetComponentInChildren<TrailRenderer>());

        if (item.GetComponent<Rigidbody>() is { } body)
        {
            if (item.CompareTag(BossTag))
            {
                body.isKinematic = true;
                body.useGravity = false;
            }
            else
            {
                body.isKinematic = false;
                body.useGravity = true;
                body.constraints = RigidbodyConstraints.None;
            }
        }

        if (item.Layer == Layers.Bullet)
        {
            item.Layer = Layers.Default;
        }

        if (item.Layer == Layers.FeverGround)
        {
            SetLayerDeep(item, Layers.Cuttable);
        }

        if (IsCharacterHalf(item))
        {
            LightWeaponEffect(item);
        }

        HalfDebris.DropMachinesAndMarkedExtras(item, _machines, destroyFSMComponents);
    }

    /// <summary>Shows the equipped weapon's effect on a character half: electric bolts or flames.</summary>
    private void LightWeaponEffect(GameObject item)
    {
        var skin = GameServices.Current.Settings.GetString(StoredKeys.CurrentWeaponSkin, StoredKeys.CurrentWeaponSkinCleanUpDefault);
        var wanted = skin switch
        {
            StoredKeys.ElectricSword => BoltEffect,
            StoredKeys.FireSword => FireEffect,
            _ => null,
        };
        if (wanted is null)
        {
            return;
        }

        _meshEffects.Clear();
        item.GetComponentsInChildren(_meshEffects, includeInactive: true);
        foreach (var effect in _meshEffects)
        {
            if (effect.GameObject.Name == wanted)
            {
                effect.GameObject.SetActive(true);
            }
        }
    }

    /// <summary>A half of a character carries the slicer's character component.</summary>
    private static bool IsCharacterHalf(GameObject item) => item.GetComponent<SliceableCharacter>() is not null;

    private static void SetLayerDeep(GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
        {
            SetLayerDeep(child.GameObject, layer);
        }
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds of game time, then shrinks <paramref name="transform"/>
    /// toward <paramref name="upScale"/> and destroys its object (see <see cref="HalfDebris.Shrink"/>).
    /// </summary>
    private static IEnumerator ReScale(Transform transform, Vector3 upScale, float duration, float delay) =>
        HalfDebris.Shrink(transform, upScale, duration, delay);
}
