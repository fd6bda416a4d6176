using Slashfall.Engine;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Slicing;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Ropes;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Blade;

/// <summary>The clean-up that turns a cut half into inert debris.</summary>
public sealed partial class HeroKnifeSliceableAsync
{
    private const string BoltEffect = "EffectBolt";
    private const string FireEffect = "EffectFire";

    private readonly List<FSMProxyTarget> _proxyTargets = [];
    private readonly List<MeshEffect> _meshEffects = [];

    /// <summary>
    /// Strips a half of what must not act on a piece of a body, lets its proxies speak one last time,
    /// hands it to physics, fixes its layers, lights the weapon's effect and destroys the listed extras.
    /// Destruction is deferred, so the result handler's later steps still see what is removed here.
    /// </summary>
    private void TrimComponents(GameObject item)
    {
        DetachAndStrip(item);

        Scene.Destroy(item.GetComponent<RopeClimbing>());

        SendParentProxy(item);

        _proxyTargets.Clear();
        item.GetComponents(_proxyTargets);
        foreach (var proxy in _proxyTargets)
        {
            proxy.SendEventProxy();
            Scene.Destroy(proxy);
        }

        DisarmHazards(item);

        if (item.GetComponent<Rigidbody>() is { } body)
        {
            if (item.CompareTag(BossTag))
            {
                HoldStill(body);
            }
            else
            {
                LetFall(body);
            }
        }

        BulletLayerToDefault(item);

        if (item.Layer == Layers.FeverGround)
        {
            SetLayerDeep(item, Layers.Cuttable);
        }

        if (IsCharacterHalf(item))
        {
            LightWeaponEffect(item);
        }

        DropMachinesAndMarkedExtras(item);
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
}
