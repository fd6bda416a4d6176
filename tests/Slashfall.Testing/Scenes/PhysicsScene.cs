using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;

using Slashfall.Engine;

namespace Slashfall.Testing.Scenes;

/// <summary>
/// A headless scene with one fixed step per frame (0.02 s unless told otherwise), and builders for
/// the usual bodies, for the physics tests and the physics benchmarks.
/// </summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene(float step = Step, string name = "physics test")
    {
        Scene = new Scene(name);
        Scene.Time.FixedDeltaTime = step;
        FrameStep = step;
        Host = new HeadlessHost(Scene, step);
        World = Scene.Physics();
    }

    /// <summary>The fixed step, which is also each frame's time.</summary>
    public float FrameStep { get; }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / FrameStep));

    /// <summary>A static slab whose top face is at <paramref name="top"/>.</summary>
    public GameObject Ground(float top = 0f, float size = 40f, string name = "ground")
    {
        var ground = Scene.CreateObject(name);
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return ground;
    }

    public GameObject Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "box", bool kinematic = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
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
