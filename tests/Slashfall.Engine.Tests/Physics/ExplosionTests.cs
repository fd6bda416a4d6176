/*
 * Checks how an explosion turns into a push, first as a pure calculation and then through live
 * bodies. The theory feeds a table of centres, radii and upward modifiers to
 * ExplosionForce.Compute and compares the returned vector, or the lack of one. The two facts build
 * a PhysicsScene, step once, apply the explosion to a Rigidbody and step again before reading its
 * velocity.
 */
using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class ExplosionTests
{
    /// <summary>
    /// Falloff is 1 - distance / radius, so 2 away in a radius of 4 leaves half of 10. In the last
    /// row the modifier lowers the apparent centre to (-2, -2, 0), which tilts the direction, but
    /// the size stays 5 because falloff still uses the true distance of 2.
    /// </summary>
    public static TheoryData<string, Vector3, float, float, Vector3?> Cases => new()
    {
        // name, centre (body at origin), radius, upward modifier, expected force (force 10)
        { "inside, half way", new Vector3(-2f, 0f, 0f), 4f, 0f, new Vector3(5f, 0f, 0f) },
        { "at the edge", new Vector3(-4f, 0f, 0f), 4f, 0f, Vector3.Zero },
        { "outside", new Vector3(-4.01f, 0f, 0f), 4f, 0f, null },
        { "radius 0, far away", new Vector3(-100f, 0f, 0f), 0f, 0f, new Vector3(10f, 0f, 0f) },
        { "centre on the body, lifted", Vector3.Zero, 20f, 2f, new Vector3(0f, 10f, 0f) },
        { "centre on the body, no lift", Vector3.Zero, 20f, 0f, new Vector3(0f, 10f, 0f) },
        { "upward modifier tilts the push", new Vector3(-2f, 0f, 0f), 4f, 2f, new Vector3(1f, 1f, 0f) / MathF.Sqrt(2f) * 5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Compute_FollowsDistanceFalloffAndApparentCentre(string name, Vector3 centre, float radius, float upwards, Vector3? expected)
    {
        var force = ExplosionForce.Compute(10f, centre, radius, upwards, Vector3.Zero);

        // Null means out of reach and differs from the zero force at the edge, so presence is
        // compared before any value is read.
        Assert.True(expected.HasValue == force.HasValue, name);
        if (expected is { } e)
        {
            Assert.True(Vector3.Distance(e, force!.Value) < 1e-4f, $"{name}: {force} instead of {e}");
        }
    }

    [Fact]
    public void AddExplosionForce_OnABody_KicksItUpWhenCentredOnItself()
    {
        using var s = new PhysicsScene();
        var half = s.Box(new Vector3(0f, 5f, 0f), mass: 2f, name: "half");
        var rb = half.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        s.Host.Step();

        rb.AddExplosionForce(500f, rb.Transform.Position, 20f, 2f, ForceMode.Impulse);
        s.Host.Step();

        // The blast sits on the body, so there is no falloff: an impulse of 500 on mass 2 gives
        // 250.
        Assert.Equal(250f, rb.Velocity.Y, 2);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    [Fact]
    public void AddExplosionForce_UsesTheCentreOfMass_OfAnOffCentreBody()
    {
        using var s = new PhysicsScene();
        var obj = s.Scene.CreateObject("offset");
        var box = obj.AddComponent<BoxCollider>();
        box.center = new Vector3(3f, 0f, 0f);
        var rb = obj.AddComponent<Rigidbody>();
        rb.useGravity = false;
        s.Host.Step();

        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), rb.WorldCenterOfMass) < 1e-4f);
        // The mass centre is at x = 3, so the distance is 2 of 4 and the speed gained is 5 along
        // +X. Measured from the object's origin, the push would point along -X instead.
        rb.AddExplosionForce(10f, new Vector3(1f, 0f, 0f), 4f, 0f, ForceMode.VelocityChange);
        s.Host.Step();

        Assert.Equal(5f, rb.Velocity.X, 3);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f, "a push at the centre of mass does not spin the body");
    }
}
