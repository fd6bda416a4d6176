/*
 * Checks how rigid bodies move under gravity, forces, torques, velocity limits, frozen axes and
 * kinematic moves. The tests build a small PhysicsScene, set body fields, advance it with
 * RunSeconds or single Host.Step calls, then read the result back from the Transform or the
 * Rigidbody. Requests such as AddForce and MovePosition are judged only after a following step, so
 * the order is request, step, assert. Scenes are local to a test and disposed with it. Expected
 * numbers follow from a 0.02 s step and, where mass matters, from the mass given to the box.
 */
using System.Numerics;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    [Fact]
    public void DynamicBox_FallsAndRests_OnStaticGround()
    {
        // With gravity near 9.8 m/s², 0.3 s of free fall covers about 0.44 m, so the box should be
        // near 2.56 and clear of the 2.7 limit while still in the air.
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 3f, 0f));

        s.RunSeconds(0.3f);
        Assert.True(box.Transform.Position.Y < 2.7f, $"box did not fall: {box.Transform.Position}");

        s.RunSeconds(3f);
        // A unit box resting on ground whose top is y = 0 has its centre at 0.5. The range lets it
        // sink 0.02 but rise only 0.01.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping, "a body at rest for 3 s should sleep");
    }

    [Fact]
    public void Body_WithoutGravity_Floats_AndKeepsItsVelocity()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0f, 3f, 0f));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        // Drag has to be zero as well as gravity, or the speed would decay and the box would fall
        // short of the 1 m it should cover in 1 s.
        rb.drag = 0f;
        rb.Velocity = new Vector3(1f, 0f, 0f);

        s.RunSeconds(1f);

        Assert.Equal(3f, box.Transform.Position.Y, 3);
        Assert.InRange(box.Transform.Position.X, 0.95f, 1.02f);
    }

    [Fact]
    public void KinematicBody_IgnoresForcesAndGravity()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0f, 2f, 0f), kinematic: true);
        var rb = box.GetComponent<Rigidbody>()!;

        for (var i = 0; i < 30; i++)
        {
            // The impulse is repeated before each step, so a body that let through even one of the
            // 30 would leave its start. The comparison below is exact for that reason.
            rb.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
            s.Host.Step();
        }

        Assert.Equal(new Vector3(0f, 2f, 0f), box.Transform.Position);
    }

    [Fact]
    public void KinematicBody_MovedByItsTransform_PushesADynamicBox()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Box(new Vector3(-2f, 0.5f, 0f), kinematic: true, name: "pusher");
        var box = s.Box(new Vector3(0f, 0.5f, 0f), name: "pushed");
        // Lets the box settle before the pusher arrives, so that the sideways motion measured
        // later comes from the push.
        s.RunSeconds(0.5f);

        // Walk the pusher through the box's place at 2 m/s.
        for (var i = 0; i < 100; i++)
        {
            // Moves 0.04 m per 0.02 s step, so 100 steps carry the pusher 4 m, from x = -2 to x =
            // 2, through the box's starting place.
            pusher.Transform.Position += new Vector3(2f * PhysicsScene.Step, 0f, 0f);
            s.Host.Step();
        }

        Assert.True(box.Transform.Position.X > 1.5f, $"pushed box stayed at {box.Transform.Position}");
        // Two unit boxes touching face to face have centres 1 m apart; 0.9 allows 0.1 of overlap
        // while the push is being resolved.
        Assert.True(box.Transform.Position.X >= pusher.Transform.Position.X + 0.9f, "the box should stay ahead of the pusher");
        // The pusher has to keep its height too: neither gravity nor contact with the ground and
        // the box may shift a kinematic body.
        Assert.InRange(pusher.Transform.Position.Y, 0.499f, 0.501f);
    }

    [Fact]
    public void KinematicBody_MovePosition_ReachesTheTarget()
    {
        using var s = new PhysicsScene();
        var box = s.Box(Vector3.Zero, kinematic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        s.Host.Step();

        // Both requests are made between two steps and carried out together by the next one. The
        // target must then show in the Transform and in the body's own Position and Rotation.
        rb.MovePosition(new Vector3(0.5f, 0.25f, 0f));
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        s.Host.Step();

        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), box.Transform.Position);
        Assert.True(Vector3.Distance(rb.Position, new Vector3(0.5f, 0.25f, 0f)) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // above 0.9999 means the two differ by less than about 0.03 rad.
        Assert.True(MathF.Abs(Quaternion.Dot(rb.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f))) > 0.9999f);
    }

    [Fact]
    public void FrozenRotation_HoldsWhenABoxLandsOnAnEdge()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var tilted = s.Box(new Vector3(0f, 2f, 0f));
        // Tilting 0.6 rad about the horizontal diagonal puts one corner lowest and off centre, so
        // landing on it would turn a body that was free to rotate.
        var start = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 1f)), 0.6f);
        tilted.Transform.Rotation = start;
        tilted.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeRotation;

        s.RunSeconds(2f);

        Assert.True(MathF.Abs(Quaternion.Dot(tilted.Transform.Rotation, start)) > 0.9999f, $"rotation drifted to {tilted.Transform.Rotation}");
        // Freezing rotation must leave position free. Held at this tilt, the lowest corner is
        // about 0.81 below the centre, so the box comes to rest well under 1.5.
        Assert.True(tilted.Transform.Position.Y < 1.5f, "it still falls");
    }

    /// <summary>
    /// The second argument picks the coordinate that must hold: 0 reads X and any other value reads
    /// Z. The remaining horizontal axis is the one that must give way.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2)]
    public void FrozenPositionAxis_HoldsWhenKnockedAside(RigidbodyConstraints frozen, int axis)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var target = s.Box(new Vector3(0f, 0.5f, 0f), name: "target");
        target.GetComponent<Rigidbody>()!.constraints = frozen;
        var bullet = s.Ball(new Vector3(-3f, 0.5f, -3f), radius: 0.3f, name: "bullet");
        // Speed 6 along both X and Z covers the 3 m offset on each axis in about 0.5 s, so the hit
        // pushes on the frozen and the free axis alike, well within the 1.5 s run.
        var push = new Vector3(1f, 0f, 1f) * 6f;
        s.Host.Step();
        bullet.GetComponent<Rigidbody>()!.Velocity = push;

        s.RunSeconds(1.5f);

        var p = target.Transform.Position;
        var moved = axis == 0 ? p.X : p.Z;
        var free = axis == 0 ? p.Z : p.X;
        Assert.Equal(0f, moved, 4);
        // Guards against a false pass: had the ball missed, the frozen axis would read zero as
        // well.
        Assert.True(MathF.Abs(free) > 0.05f, $"the free axis should move when hit: {p}");
    }

    /// <summary>
    /// With an input of 10 and mass 2, Force gives 10 / 2 * 0.02 = 0.1 and Acceleration ignores
    /// mass, 10 * 0.02 = 0.2. Impulse ignores time, 10 / 2 = 5, and VelocityChange ignores both,
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float mass, float expectedSpeed)
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0f, 5f, 0f), mass: mass);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.drag = 0f;
        s.Host.Step();

        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        s.Host.Step();

        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    [Fact]
    public void AddTorque_Impulse_SpinsABoxAboutThatAxis()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0f, 5f, 0f));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        s.Host.Step();

        rb.AddTorque(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
        s.Host.Step();

        // A unit cube of mass 1 has inertia 1/6 about each axis.
        Assert.Equal(6f, rb.AngularVelocity.Z, 1);
        Assert.Equal(0f, rb.AngularVelocity.X, 3);
    }

    [Fact]
    public void MaxAngularVelocity_HoldsATorqueImpulseAndTheSolversSpinToTheLimit()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0f, 5f, 0f));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.maxAngularVelocity = 7f;
        s.Host.Step();

        // Without the limit this impulse would give 200 / (1/6) = 1200 rad/s, far above 7, so the
        // result shows whether the cap was applied.
        rb.AddTorque(new Vector3(0f, 0f, 200f), ForceMode.Impulse);
        s.Host.Step();
        Assert.InRange(rb.AngularVelocity.Z, 6.9f, 7f);

        // An infinite limit is accepted and means no cap, so the same impulse now takes the spin
        // past 1000.
        rb.maxAngularVelocity = float.PositiveInfinity;
        rb.AddTorque(new Vector3(0f, 0f, 200f), ForceMode.Impulse);
        s.Host.Step();
        Assert.True(rb.AngularVelocity.Z > 1000f);
    }

    [Fact]
    public void NonFiniteInput_IsRefused_WithAWarningNamingTheObject()
    {
        // Declared before the scene, so it is disposed after it and still collects what the scene
        // logs while closing.
        using var log = new CapturedLog();
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(0f, 5f, 0f), name: "nan-victim");
        var rb = box.GetComponent<Rigidbody>()!;
        s.Host.Step();

        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.Velocity = new Vector3(0f, float.PositiveInfinity, 0f);
        rb.MovePosition(new Vector3(float.NaN));
        box.Transform.Position = new Vector3(float.NaN, 1f, 1f);
        s.RunSeconds(0.2f);

        // Four bad values go in, through force, velocity, move target and transform, and each
        // should be reported. Filtering by the unusual object name keeps out lines logged by other
        // tests.
        Assert.True(log.Mentioning("nan-victim").Count >= 4, string.Join("\n", log.Mentioning("nan-victim").Select(e => e.Message)));
        Assert.All(log.Mentioning("nan-victim"), e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.True(MathUtil.IsFinite(rb.Position) && MathUtil.IsFinite(rb.Velocity));
    }

    [Fact]
    public void SameScene_RunTwice_EndsInTheSamePlace()
    {
        // Builds a fresh scene per call and boils the pile down to one number, so nothing carries
        // over from the first run to the second.
        static float Run()
        {
            using var s = new PhysicsScene();
            s.Ground();
            var boxes = new List<GameObject>();
            for (var i = 0; i < 20; i++)
            {
                // Small repeating offsets and growing turns make an uneven stack, so the boxes
                // knock into one another. Box 4, for example, starts at (0.4, 5.4, 1.2).
                var b = s.Box(new Vector3((i % 3) * 0.4f, 1f + (i * 1.1f), (i % 5) * 0.3f));
                b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
                boxes.Add(b);
            }

            s.RunSeconds(3f);
            // Different weights per axis keep a swap of X, Y and Z values from cancelling out in
            // the sum.
            return boxes.Sum(b => (b.Transform.Position.X * 3f) + (b.Transform.Position.Y * 5f) + (b.Transform.Position.Z * 7f) + b.Transform.Rotation.W);
        }

        // Compared without tolerance: the simulation has to repeat bit for bit, not just closely.
        Assert.Equal(Run(), Run());
    }
}
