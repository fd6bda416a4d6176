using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;

using Slashfall.Engine;

namespace Slashfall.Testing.Scenes;

/// <summary>Scene builders for the rope component tests and the rope benchmarks.</summary>
public static class RopeScenes
{
    /// <summary>A host whose frames each run exactly one fixed step of 0.02 s.</summary>
    public static HeadlessHost Host() => new(frameTime: 0.02f);

    /// <summary>A rope object at <paramref name="top"/> whose particles run straight down by <paramref name="length"/>.</summary>
    public static Rope HangingRope(Scene scene, Vector3 top, int particles, float length, string name = "Rope")
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = top;
        var rope = obj.AddComponent<Rope>();
        rope.particles = particles;
        rope.length = length;
        rope.Rebuild();
        return rope;
    }

    /// <summary>A dynamic box of <paramref name="size"/> and <paramref name="mass"/> with its centre at <paramref name="centre"/>.</summary>
    public static Rigidbody Crate(Scene scene, Vector3 centre, float size, float mass, string name = "Crate")
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = centre;
        obj.AddComponent<BoxCollider>().size = new Vector3(size);
        var body = obj.AddComponent<Rigidbody>();
        body.mass = mass;
        return body;
    }

    /// <summary>
    /// A rope pinned at <paramref name="top"/> running down along <paramref name="run"/>, with a crate
    /// of <paramref name="crateMass"/> (0.5 across) hanging from its last particle by the middle of its
    /// top face, coupled both ways.
    /// </summary>
    public static (Rope Rope, Rigidbody Crate, RopeConnection Coupling) HangingCrate(Scene scene, Vector3 top, Vector3 run, int particles, float crateMass)
    {
        var (rope, crate) = CrateBelowRope(scene, top, run, particles, crateMass);
        var coupling = rope.GameObject.AddComponent<RopeConnection>();
        coupling.kind = RopeConnectionKind.TwoWayCoupling;
        coupling.particleIndex = particles - 1;
        coupling.rigidbody = crate;
        coupling.targetOffset = new Vector3(0f, 0.25f, 0f);
        return (rope, crate, coupling);
    }

    /// <summary>The rope and crate of <see cref="HangingCrate"/> without the coupling: the crate falls free from beside the rope's end.</summary>
    public static (Rope Rope, Rigidbody Crate) CrateBelowRope(Scene scene, Vector3 top, Vector3 run, int particles, float crateMass)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var anchor = scene.CreateObject("Anchor").Transform;
        anchor.Position = top;
        var obj = scene.CreateObject("Rope");
        obj.Transform.Position = top;
        var rope = obj.AddComponent<Rope>();
        rope.path = [Vector3.Zero, run];
        rope.particles = particles;
        rope.Rebuild();
        Pin(rope, 0, anchor);
        return (rope, Crate(scene, top + run - new Vector3(0f, 0.25f, 0f), 0.5f, crateMass));
    }

    /// <summary>Pins particle <paramref name="particle"/> of <paramref name="rope"/> to <paramref name="anchor"/> (or where it is).</summary>
    public static RopeConnection Pin(Rope rope, int particle, Transform? anchor = null)
    {
        var pin = rope.GameObject.AddComponent<RopeConnection>();
        pin.kind = RopeConnectionKind.PinRopeToTransform;
        pin.particleIndex = particle;
        pin.target = anchor;
        return pin;
    }
}
