/*
 * Sets up a scene, a headless host to advance it and the scene's physics world, so that tests can
 * place bodies and run simulated time without a window. The builders create an object, position
 * it, add a collider and, for Box and Ball, a Rigidbody; Ground and StaticBox leave the body out.
 * Callers then step Host directly or use RunSeconds, and dispose the scene at the end to release
 * the world.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;

namespace Slashfall.Engine.Tests.Physics;

/// <summary>A headless scene with one fixed step of 0.02 s per frame, and builders for the usual bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        Scene = new Scene("physics test");
        // The fixed step and the host's frame length share one constant, which keeps them at one
        // physics step per frame.
        Scene.Time.FixedDeltaTime = Step;
        Host = new HeadlessHost(Scene, Step);
        World = Scene.Physics();
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    /// <summary>
    /// Rounding matters because a float quotient such as 0.3 / 0.02 may land just below 15, and a
    /// plain cast would drop a frame.
    /// </summary>
    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Step));

    /// <summary>A static slab whose top face is at <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f, float size = 40f, string name = "ground")
    {
        var ground = Scene.CreateObject(name);
        // The slab is 1 thick, so its centre goes half a unit below the requested top.
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return ground;
    }

    public GameObject Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "box", bool kinematic = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        // A null size means a unit cube.
        obj.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        return obj;
    }

    public GameObject Ball(Vector3 position, float radius = 0.5f, string name = "ball", bool kinematic = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().radius = radius;
        obj.AddComponent<Rigidbody>().isKinematic = kinematic;
        return obj;
    }

    /// <summary>A static collider with no rigid body.</summary>
    public GameObject StaticBox(Vector3 position, Vector3 size, string name = "wall", int layer = Layers.Default, bool trigger = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return obj;
    }

    public void Dispose() => World.Dispose();
}
