/*
 * Flies a kinematic trigger missile at a hero's trigger box and counts how often PlayerHitSensor
 * raises its event. MissileFlyingAtAHero builds the stage and hands back a reader for the counter,
 * and the tests run 60 frames before they read it. The missile's layer and the hero's tag are the
 * two conditions varied.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Hazards;

public sealed class PlayerHitSensorTests
{
    private static (HazardStage Stage, Func<int> Hits) MissileFlyingAtAHero(int missileLayer, string heroTag = "Player")
    {
        var stage = new HazardStage();
        var hero = stage.Wall("Hero", new Vector3(3, 0, 0), new Vector3(0.6f, 1.8f, 0.6f), heroTag, trigger: true);
        var limb = stage.Scene.CreateObject("Hips", hero.Transform);
        limb.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        var missile = stage.Facing("Missile", Vector3.Zero, Vector3.UnitX);
        missile.Layer = missileLayer;
        var body = missile.AddComponent<Rigidbody>();
        body.isKinematic = true;
        missile.AddComponent<BoxCollider>().isTrigger = true;
        var sensor = missile.AddComponent<PlayerHitSensor>();
        var hits = 0;
        sensor.OnPlayerHit.AddListener(() => hits++);
        missile.AddComponent<BulletMissile>().speed = 4f;
        // Returned as a function because the count changes only while frames run; returning the
        // int would copy zero.
        return (stage, () => hits);
    }

    [Fact]
    public void LiveHazard_TouchingThePlayer_ReportsOneHit()
    {
        var (stage, hits) = MissileFlyingAtAHero(Layers.Bullet);

        stage.Host.RunFrames(60);

        // Two reports are accepted because the hero carries two colliders, its own box and the one
        // on Hips.
        Assert.InRange(hits(), 1, 2);
    }

    [Theory]
    [InlineData(Layers.Default, "Player")]
    [InlineData(Layers.Bullet, "Untagged")]
    public void DebrisOnTheDefaultLayer_OrSomethingNotThePlayer_ReportsNothing(int layer, string heroTag)
    {
        var (stage, hits) = MissileFlyingAtAHero(layer, heroTag);

        stage.Host.RunFrames(60);

        Assert.Equal(0, hits());
    }
}
