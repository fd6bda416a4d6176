/*
 * Cuts one body that carries several hazard components and checks what its halves keep. The
 * prototype is set up first, then spawned and stepped once, so the cut is made on a running copy.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Game.Hazards;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>A cut missile or ball leaves debris: its halves no longer home in or bounce.</summary>
[Collection(BladeCollection.Name)]
public sealed class HazardCleanUpTests
{
    [Fact]
    public void HalvesOfACutHazard_LoseTheMissileAndTheBouncer_AndLeaveTheBulletLayer()
    {
        using var rig = new BladeRig();
        var prototype = rig.AddBody("Hazard", at: new Vector3(0, 2, 0));
        prototype.GameObject.Layer = Layers.Bullet;
        // Gravity is off and the missile's speed is 0, so neither moves the body before the cut.
        prototype.GameObject.AddComponent<Rigidbody>().useGravity = false;
        prototype.GameObject.AddComponent<BulletMissile>().speed = 0f;
        prototype.GameObject.AddComponent<BallBouncer>().reflection = true;
        prototype.GameObject.AddComponent<BounceTowardPlayer>();
        var body = rig.Spawn(prototype);
        var slicer = body.GetComponent<FakeSlicer>()!;
        rig.Host.Step();

        body.ManuelSlice(body.Transform.Position, new Vector3(-1, 0, 0));
        rig.Host.RunFrames(2);

        // Value throws if the slicer made no halves, so a cut that failed ends the test here.
        var (positive, negative) = slicer.Halves!.Value;
        foreach (var half in new[] { positive, negative })
        {
            Assert.Null(half.GetComponent<BulletMissile>());
            Assert.Null(half.GetComponent<BallBouncer>());
            // The clean-up is selective: this component stays on both halves while the other two
            // go.
            Assert.NotNull(half.GetComponent<BounceTowardPlayer>());
            Assert.Equal(Layers.Default, half.Layer);
        }
    }
}
