/*
 * Exercises physics together with the scene graph: copying objects, switching limbs between
 * animation and simulation, scaling time, and reparenting colliders. The tests change components
 * or transforms first and then advance the host with Step, RunSeconds or RunFrames, because the
 * assertions are about what the simulation makes of those changes. Expected heights follow from
 * the ground's top being at y = 0.
 */
using System.Numerics;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Physics;

public sealed class SceneIntegrationTests
{
    [Fact]
    public void CopiedBody_CarriesItsSettings_AndSimulatesOnItsOwn()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var original = s.Box(new Vector3(0f, 3f, 0f), mass: 4f, name: "crate");
        var rb = original.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        original.GetComponent<BoxCollider>()!.size = new Vector3(2f, 1f, 1f);
        // One step before the copy, so that what gets copied is a body already in the simulation,
        // not one freshly set up.
        s.Host.Step();

        var copy = s.Scene.Instantiate(original);
        copy.Transform.Position = new Vector3(5f, 3f, 0f);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        // Changed on the copy only. The original must keep hanging at y = 3, which shows that the
        // two do not share a setting or a body.
        copyBody.useGravity = true;
        s.RunSeconds(2f);

        Assert.Equal(4f, copyBody.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, copyBody.constraints);
        Assert.Equal(new Vector3(2f, 1f, 1f), copy.GetComponent<BoxCollider>()!.size);
        Assert.Equal(3f, original.Transform.Position.Y, 3);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(2, s.World.Bodies.Count);
    }

    [Fact]
    public void RagdollSwitch_KinematicLimbsWithCollidersOff_FallWhenHandedToPhysics()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = s.Scene.CreateObject("character");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var limbs = new List<GameObject>();
        var parent = root.Transform;
        for (var i = 0; i < 3; i++)
        {
            var limb = s.Scene.CreateObject($"limb{i}", parent);
            // Each limb hangs half a unit below its parent, so with the root at y = 2 they start
            // at 1.5, 1 and 0.5.
            limb.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            limb.AddComponent<CapsuleCollider>().height = 0.45f;
            limb.GetComponent<CapsuleCollider>()!.radius = 0.1f;
            limb.AddComponent<Rigidbody>().isKinematic = true;
            if (i > 0)
            {
                var joint = limb.AddComponent<CharacterJoint>();
                joint.connectedBody = limbs[i - 1].GetComponent<Rigidbody>();
                // A quarter up from this limb's centre is halfway to the one above, the same point
                // as -0.25 on that limb. The gap measured at the end compares these two points.
                joint.anchor = new Vector3(0f, 0.25f, 0f);
            }

            limbs.Add(limb);
            parent = limb.Transform;
        }

        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            c.Enabled = false;
        }

        // Animated: the limbs follow their transforms.
        root.Transform.Position = new Vector3(1f, 2f, 0f);
        s.RunSeconds(0.2f);
        Assert.Equal(1f, limbs[2].Transform.Position.X, 3);
        Assert.Equal(0.5f, limbs[2].Transform.Position.Y, 3);

        // Colliders come on and bodies turn dynamic with no step in between, so the limbs never
        // fall a step without something to land on.
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            c.Enabled = true;
        }

        foreach (var rb in root.GetComponentsInChildren<Rigidbody>())
        {
            // Clears any speed left from following the moved root, so the limbs drop from rest.
            rb.Velocity = Vector3.Zero;
            rb.isKinematic = false;
        }

        s.RunSeconds(2f);

        Assert.All(limbs, l => Assert.InRange(l.Transform.Position.Y, 0f, 0.5f));
        var gap = Vector3.Distance(limbs[1].Transform.TransformPoint(new Vector3(0f, -0.25f, 0f)), limbs[2].Transform.TransformPoint(new Vector3(0f, 0.25f, 0f)));
        Assert.True(gap < 0.08f, $"joint came apart by {gap}");
    }

    [Fact]
    public void SlowMotion_SmallerFixedStep_StillFallsAtTheSameRatePerGameSecond()
    {
        static float FallAfterOneGameSecond(float timeScale, float fixedStep)
        {
            using var s = new PhysicsScene();
            s.Scene.Time.TimeScale = timeScale;
            s.Scene.Time.FixedDeltaTime = fixedStep;
            var box = s.Box(new Vector3(0f, 100f, 0f));
            box.GetComponent<Rigidbody>()!.drag = 0f;
            // A quarter speed needs four times the frames for one game second. The fixed step
            // shrinks by the same factor (0.02 to 0.005), so the slow run takes about 200 steps
            // where the normal one takes 50.
            s.Host.RunFrames((int)MathF.Round(1f / timeScale / PhysicsScene.Step));
            return 100f - box.Transform.Position.Y;
        }

        var normal = FallAfterOneGameSecond(1f, 0.02f);
        var slow = FallAfterOneGameSecond(0.25f, 0.005f);

        // Some slack is needed, as coarse and fine steps do not add up to exactly the same fall.
        Assert.InRange(slow, normal * 0.97f, normal * 1.03f);
    }

    [Fact]
    public void ColliderMovedUnderABody_JoinsIt_AndMovedOutLeavesIt()
    {
        using var s = new PhysicsScene();
        var body = s.Box(new Vector3(0f, 5f, 0f), name: "body");
        body.GetComponent<Rigidbody>()!.useGravity = false;
        var handle = s.StaticBox(new Vector3(2f, 5f, 0f), Vector3.One, name: "handle");
        s.Host.Step();
        Assert.Null(handle.GetComponent<BoxCollider>()!.AttachedRigidbody);

        handle.Transform.SetParent(body.Transform);
        // The new parent is taken up during this step, before the body is set moving.
        s.Host.Step();
        body.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 1f, 0f);
        s.RunSeconds(1f);

        Assert.Same(body.GetComponent<Rigidbody>(), handle.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(handle.Transform.Position.Y, 5.9f, 6.1f);
        // Cast down onto the handle, whose top should be at about 6 + 0.5. This checks that the
        // collider itself moved in the physics world, not just its transform.
        Assert.True(s.World.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("handle", hit.Collider!.Name);
        Assert.InRange(hit.Point.Y, 6.4f, 6.6f);

        handle.Transform.SetParent(null);
        s.RunSeconds(0.5f);
        Assert.Null(handle.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Had it stayed attached, another half second at 1 m/s would have carried it to about 6.5.
        Assert.InRange(handle.Transform.Position.Y, 5.9f, 6.1f);
    }
}
