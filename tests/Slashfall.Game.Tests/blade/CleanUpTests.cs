/*
 * Checks how a cut through HeroKnifeSliceableAsync cleans up the halves it makes, from rigid body,
 * layers and effects to trails, proxies, state machines, joints, solvers and material. Each test
 * dresses a body from BladeRig with the components and children in question, cuts it with Cut, and
 * looks for their copies on the halves, finding children by name or path. Tests that expect
 * something to be removed run one more step before looking. Decoys beside the real target, such as
 * inactive, misnamed or nested objects, show how far each rule reaches.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.Storage;
using Slashfall.Game.Blade;
using Slashfall.Game.Platform;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Tests.Blade;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// the weapon effect test replaces the static GameServices.Current for its duration.
/// </summary>
[Collection(BladeCollection.Name)]
public sealed class CleanUpTests
{
    /// <summary>
    /// The stroke is always level, from right to left through the body's position. The body needs a
    /// FakeSlicer, and Value throws when no halves were recorded, so a cut that did not happen
    /// fails here.
    /// </summary>
    private static (GameObject Positive, GameObject Negative) Cut(BladeRig rig, HeroKnifeSliceableAsync body)
    {
        var slicer = body.GetComponent<FakeSlicer>()!;
        rig.Host.Step();
        body.ManuelSlice(body.Transform.Position, new Vector3(-1, 0, 0));
        rig.Host.RunFrames(2);
        return slicer.Halves!.Value;
    }

    /// <summary>
    /// The tag alone varies: the second argument says whether the halves are expected to be held.
    /// </summary>
    [Theory]
    [InlineData("Boss", true)]
    [InlineData("Enemy", false)]
    [InlineData("Untagged", false)]
    public void RigidBodyOfAHalf_BossStaysKinematicWithoutGravity_OthersFallWithNoFrozenAxis(string tag, bool boss)
    {
        using var rig = new BladeRig();
        var body = rig.AddBody("Body", tag, new Vector3(0, 5, 0));
        var rb = body.GameObject.AddComponent<Rigidbody>();
        // The body starts held in all three respects, so a Boss half must come through unchanged
        // while the halves of the other tags must have every one of these settings reversed.
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeAll;

        var (positive, negative) = Cut(rig, body);
        var heights = (positive.Transform.Position.Y, negative.Transform.Position.Y);
        rig.Host.RunFrames(30);

        foreach (var half in new[] { positive, negative })
        {
            var halfBody = half.GetComponent<Rigidbody>()!;
            Assert.Equal(boss, halfBody.isKinematic);
            Assert.Equal(!boss, halfBody.useGravity);
            Assert.Equal(boss ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None, halfBody.constraints);
        }

        // True only if both halves dropped more than 0.5 below their own starting heights, Item1
        // being the positive half's and Item2 the negative's.
        var fell = positive.Transform.Position.Y < heights.Item1 - 0.5f && negative.Transform.Position.Y < heights.Item2 - 0.5f;
        Assert.Equal(!boss, fell);
    }

    /// <summary>
    /// The layer of the half itself picks the rule. A Bullet root becomes Default and its children
    /// stay Bullet; a FeverGround root turns everything below it Cuttable; a Default root changes
    /// nothing, even with a FeverGround child.
    /// </summary>
    [Theory]
    [InlineData("Bullet", "Default", "Bullet", "Bullet")]
    [InlineData("FeverGround", "Cuttable", "Cuttable", "Cuttable")]
    [InlineData("Default", "Default", "FeverGround", "Bullet")]
    public void Layers_BulletBecomesDefaultOnItsOwn_FeverGroundTurnsTheWholeHierarchyCuttable(string layer, string expectedRoot, string expectedChild, string expectedInactiveGrandchild)
    {
        using var rig = new BladeRig();
        var body = rig.AddBody();
        body.GameObject.Layer = Layers.NameToLayer(layer);
        var child = rig.Scene.CreateObject("Child", body.Transform);
        // The child shares the root's layer except in the Default row, where FeverGround shows
        // that a descendant's layer sets nothing off.
        child.Layer = layer == "Default" ? Layers.FeverGround : Layers.NameToLayer(layer);
        var grandchild = rig.Scene.CreateObject("Grandchild", child.Transform);
        // Inactive and on Bullet, so it shows both that the FeverGround change reaches inactive
        // objects and that the Bullet change stops at the root.
        grandchild.Layer = Layers.Bullet;
        grandchild.SetActive(false);

        var (positive, _) = Cut(rig, body);

        Assert.Equal(expectedRoot, Layers.LayerToName(positive.Layer));
        Assert.Equal(expectedChild, Layers.LayerToName(positive.FindChild("Child")!.Layer));
        Assert.Equal(expectedInactiveGrandchild, Layers.LayerToName(positive.FindPath("Child/Grandchild")!.Layer));
    }

    /// <summary>
    /// The second argument is the path of the one effect expected to light. A null skin means that
    /// the setting is never stored, while baseweapon is stored but lights nothing.
    /// </summary>
    [Theory]
    [InlineData("electricsword", "Armour/EffectBolt")]
    [InlineData("firesword", "EffectFire")]
    [InlineData("baseweapon", null)]
    [InlineData(null, null)]
    public void WeaponEffect_LightsOnlyTheExactlyNamedMeshEffectsOfACharacterHalf(string? skin, string? lit)
    {
        // Kept so that the finally block can put it back even when an assertion throws; otherwise
        // later tests would run with this test's settings.
        var previous = GameServices.Current;
        var settings = StoredSettings.CreateInMemory();
        if (skin is not null)
        {
            settings.SetString("current_weapon_skin", skin);
        }

        GameServices.Current = new GameServices { Settings = settings };
        try
        {
            using var rig = new BladeRig();
            var body = rig.AddBody("Knight", "Enemy");
            body.GetComponent<FakeSlicer>()!.character = true;
            var armour = rig.Scene.CreateObject("Armour", body.Transform);
            // Only this bolt has both the exact name and a MeshEffect. The next lacks the
            // component, the third has a suffix in its name, and the last belongs to the other
            // skin.
            AddEffect(rig, "EffectBolt", armour.Transform, withMeshEffect: true);
            AddEffect(rig, "EffectBolt", body.Transform, withMeshEffect: false);
            AddEffect(rig, "EffectBolt (1)", body.Transform, withMeshEffect: true);
            AddEffect(rig, "EffectFire", body.Transform, withMeshEffect: true);

            var (positive, negative) = Cut(rig, body);

            // The search includes inactive objects and then keeps the active ones; the path tells
            // Armour/EffectBolt from the EffectBolt directly below the half.
            var litOnCharacter = negative.GetComponentsInChildren<Transform>(includeInactive: true)
                .Where(t => t.GameObject.Name.StartsWith("Effect", StringComparison.Ordinal) && t.GameObject.ActiveSelf)
                .Select(t => PathBelow(negative, t));
            Assert.Equal(lit is null ? [] : [lit], litOnCharacter);

            // The positive half has no character component: nothing is lit there, whatever the skin.
            Assert.DoesNotContain(positive.GetComponentsInChildren<Transform>(includeInactive: true), t => t.GameObject.Name.StartsWith("Effect", StringComparison.Ordinal) && t.GameObject.ActiveSelf);
        }
        finally
        {
            GameServices.Current = previous;
        }
    }

    /// <summary>
    /// The effect starts inactive, so finding it active after the cut means that the cut lit it.
    /// </summary>
    private static void AddEffect(BladeRig rig, string name, Transform parent, bool withMeshEffect)
    {
        var effect = rig.Scene.CreateObject(name, parent);
        effect.SetActive(false);
        if (withMeshEffect)
        {
            effect.AddComponent<ParticleSystem>();
            effect.AddComponent<MeshEffect>();
        }
    }

    /// <summary>
    /// Walks up from the object to the root, putting each name in front, so the result reads
    /// downwards and leaves the root out, as in Armour/EffectBolt. For an object outside the root
    /// the walk ends at the top of its own hierarchy.
    /// </summary>
    private static string PathBelow(GameObject root, Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x is not null && x != root.Transform; x = x.Parent)
        {
            parts.Insert(0, x.GameObject.Name);
        }

        return string.Join('/', parts);
    }

    [Fact]
    public void TrailRenderers_OnlyTheFirstOnAnActiveObjectGoes()
    {
        using var rig = new BladeRig();
        var body = rig.AddBody();
        // Created first, ahead of the two active trails, so its survival shows that inactive
        // objects are passed over and do not use up the single removal.
        var hidden = rig.Scene.CreateObject("Hidden", body.Transform);
        hidden.AddComponent<TrailRenderer>();
        hidden.SetActive(false);
        rig.Scene.CreateObject("First", body.Transform).AddComponent<TrailRenderer>();
        rig.Scene.CreateObject("Second", body.Transform).AddComponent<TrailRenderer>();

        var (positive, _) = Cut(rig, body);
        rig.Host.Step();

        Assert.NotNull(positive.FindChild("Hidden")!.GetComponent<TrailRenderer>());
        Assert.Null(positive.FindChild("First")!.GetComponent<TrailRenderer>());
        Assert.NotNull(positive.FindChild("Second")!.GetComponent<TrailRenderer>());
    }

    [Fact]
    public void TwoProxyTargets_BothSendFromEachHalf_ThenBothGo()
    {
        using var rig = new BladeRig();
        var listenerA = rig.Scene.CreateObject("Listener A");
        var listenerB = rig.Scene.CreateObject("Listener B");
        var machineA = rig.Spawn(BladeRig.AddMachine(listenerA));
        var machineB = rig.Spawn(BladeRig.AddMachine(listenerB));
        var body = rig.AddBody();
        var first = body.GameObject.AddComponent<FSMProxyTarget>();
        first.targetFSM = machineA;
        first.EventName = "First Proxy";
        var second = body.GameObject.AddComponent<FSMProxyTarget>();
        second.targetFSM = machineB;
        second.EventName = "Second Proxy";

        var (positive, negative) = Cut(rig, rig.Spawn(body));
        rig.Host.Step();

        var sends = rig.Events().Where(e => e.Target != "broadcast").Select(e => $"{e.Event} -> {e.Target}").ToList();
        // Four sends, half by half: each half sends its first and then its second proxy. A boss
        // half sends only the first.
        Assert.Equal(["First Proxy -> Listener A/FSM", "Second Proxy -> Listener B/FSM", "First Proxy -> Listener A/FSM", "Second Proxy -> Listener B/FSM"], sends);
        Assert.Empty(positive.GetComponents<FSMProxyTarget>());
        Assert.Empty(negative.GetComponents<FSMProxyTarget>());
    }

    /// <summary>
    /// The body has two machines, so a half ends with 0 or 2; the one on the hat remains in both
    /// cases because only the half's own components are removed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StateMachines_OfTheHalfGoWhenAsked_DescendantsKeepTheirs(bool destroyMachines)
    {
        using var rig = new BladeRig();
        var body = rig.AddBody();
        body.destroyFSMComponents = destroyMachines;
        BladeRig.AddMachine(body.GameObject, "Brain");
        BladeRig.AddMachine(body.GameObject, "Voice");
        var hat = rig.Scene.CreateObject("Hat", body.Transform);
        BladeRig.AddMachine(hat, "Hat");

        var (positive, _) = Cut(rig, rig.Spawn(body));
        rig.Host.Step();

        Assert.Equal(destroyMachines ? 0 : 2, positive.GetComponents<StateMachine>().Count);
        Assert.Single(positive.FindChild("Hat")!.GetComponents<StateMachine>());
    }

    [Fact]
    public void DestroyWhenSlice_DestroysTheListedObjects_SkippingEmptyEntries()
    {
        using var rig = new BladeRig();
        var body = rig.AddBody();
        var glow = rig.Scene.CreateObject("Glow", body.Transform);
        var marker = rig.Scene.CreateObject("Target Marker");
        // The leading null shows that the entries after it are still handled. Glow lies below the
        // body, so each half has a copy to lose, while the marker stands outside it and is checked
        // as the one original object.
        body.GameObject.AddComponent<DestroyWhenSlice>().destroyObjects = [null, glow, marker];

        var (positive, negative) = Cut(rig, body);
        rig.Host.Step();

        Assert.Null(positive.FindChild("Glow"));
        Assert.Null(negative.FindChild("Glow"));
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void TheRest_DetachedSolversGoneRopeJointGone_NewMaterialOnlyWithAMeshRenderer()
    {
        using var rig = new BladeRig();
        var holder = rig.Scene.CreateObject("Rope Holder");
        // The Rope tag is what makes the joint go; the plank in the next test keeps the same
        // joint.
        var body = rig.AddBody("Hanging", "Rope");
        // Without a parent to begin with, the check for a null parent after the cut would prove
        // nothing.
        body.Transform.SetParent(holder.Transform);
        body.GameObject.AddComponent<Rigidbody>();
        body.GameObject.AddComponent<ConfigurableJoint>();
        body.GameObject.AddComponent<FullBodySolver>();
        body.GameObject.AddComponent<AimSolver>();
        body.GameObject.AddComponent<MeshFilter>().mesh = Primitives.Cube();
        body.GameObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Skin");
        body.changeMaterial = true;
        body.newMaterial = new Material("Cut");

        var (positive, _) = Cut(rig, body);
        rig.Host.Step();

        Assert.Null(positive.Transform.Parent);
        Assert.Null(positive.GetComponent<ConfigurableJoint>());
        Assert.Null(positive.GetComponent<FullBodySolver>());
        Assert.Null(positive.GetComponent<AimSolver>());
        // Compares references: the renderer must hold the very material set on the body, not an
        // equal one.
        Assert.Same(body.newMaterial, positive.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void JointOfAHalfNotTaggedRope_Stays_AndAHalfWithoutRendererKeepsGoing()
    {
        using var rig = new BladeRig();
        var body = rig.AddBody("Plank");
        body.GameObject.AddComponent<Rigidbody>();
        body.GameObject.AddComponent<ConfigurableJoint>();
        body.changeMaterial = true;
        body.newMaterial = new Material("Cut");

        var (positive, _) = Cut(rig, body);
        rig.Host.Step();

        Assert.NotNull(positive.GetComponent<ConfigurableJoint>());
        // No MeshRenderer was added although changeMaterial is set, so this event shows that the
        // cut runs to its callback without one.
        Assert.Contains("Callback Success", rig.EventNames());
    }
}
