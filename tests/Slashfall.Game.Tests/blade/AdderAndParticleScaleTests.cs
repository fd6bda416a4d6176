/*
 * Checks two components that act on the object tree below them: one hands out sliceable components
 * to ragdoll limbs, the other resets the scale of particle systems. Each test builds its tree in a
 * bare headless scene and adds the component under test last, so that what it looks for already
 * stands. A single step must then be enough for the whole effect. xUnit makes a new instance of
 * the class per test, so host and scene are not shared.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

public sealed class AdderAndParticleScaleTests
{
    private readonly HeadlessHost _host = new();

    private Scene Scene => _host.Scene;

    [Fact]
    public void Adder_OnARagdollRoot_GivesEveryActiveLimbABodyOnce_NotTheRoot_AndKeepsExistingOnes()
    {
        var root = Scene.CreateObject("Hips");
        root.AddComponent<Rigidbody>();
        var torso = Scene.CreateObject("Torso", root.Transform);
        torso.AddComponent<Rigidbody>();
        var head = Scene.CreateObject("Head", torso.Transform);
        head.AddComponent<Rigidbody>();
        var arm = Scene.CreateObject("Arm", torso.Transform);
        arm.AddComponent<Rigidbody>();
        var own = arm.AddComponent<HeroKnifeSliceableAsync>();
        // Marks the arm's own component: one made by the adder has this flag false, as the torso
        // shows at the end.
        own.explosion = true;
        var hidden = Scene.CreateObject("Hidden", root.Transform);
        hidden.AddComponent<Rigidbody>();
        // Hidden has a rigid body, so only being inactive can keep it out; Cloth below is active
        // and is left out for having no body.
        hidden.SetActive(false);
        Scene.CreateObject("Cloth", root.Transform);
        root.AddComponent<AdderHeroSliceableAsync>();

        _host.Step();

        Assert.Null(root.GetComponent<HeroKnifeSliceableAsync>());
        Assert.Single(torso.GetComponents<HeroKnifeSliceableAsync>());
        Assert.Single(head.GetComponents<HeroKnifeSliceableAsync>());
        Assert.Same(own, Assert.Single(arm.GetComponents<HeroKnifeSliceableAsync>()));
        Assert.True(own.explosion);
        Assert.Null(hidden.GetComponent<HeroKnifeSliceableAsync>());
        Assert.Null(root.FindChild("Cloth")!.GetComponent<HeroKnifeSliceableAsync>());
        Assert.False(torso.GetComponent<HeroKnifeSliceableAsync>()!.explosion);
    }

    [Fact]
    public void ParticleScale_SetsEveryActiveSystemBelowItToLocalScaleAndLocalScaling_ItsOwnIncluded()
    {
        var root = Scene.CreateObject("Effect");
        root.Transform.LocalScale = new Vector3(4f);
        var own = root.AddComponent<ParticleSystem>();
        own.scalingMode = ParticleScalingMode.Hierarchy;
        var spark = Scene.CreateObject("Spark", root.Transform).AddComponent<ParticleSystem>();
        spark.scalingMode = ParticleScalingMode.Shape;
        var deep = Scene.CreateObject("Deep", spark.Transform).AddComponent<ParticleSystem>();
        var off = Scene.CreateObject("Off", root.Transform);
        var offSystem = off.AddComponent<ParticleSystem>();
        off.SetActive(false);
        root.AddComponent<ParticleScale>();

        _host.Step();

        foreach (var system in new[] { own, spark, deep })
        {
            Assert.Equal(ParticleScalingMode.Local, system.scalingMode);
            // The scale is set, not multiplied: the root goes from 4 to 0.3, not to 1.2.
            Assert.Equal(new Vector3(0.3f), system.Transform.LocalScale);
        }

        Assert.Equal(Vector3.One, offSystem.Transform.LocalScale);
    }
}
