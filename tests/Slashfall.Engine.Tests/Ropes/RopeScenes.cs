using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Ropes;

namespace Slashfall.Engine.Tests.Ropes;

/// <summary>Scene builders for the rope component tests (and the rope benchmarks' shapes).</summary>
internal static class RopeScenes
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

    /// <summary>Pins particle <paramref name="particle"/> of <paramref name="rope"/> to <paramref name="anchor"/> (or where it is).</summary>
    public static RopeConnection Pin(Rope rope, int particle, Transform? anchor = null)
    {
        var pin = rope.GameObject.AddComponent<RopeConnection>();
        pin.type = RopeConnectionType.PinRopeToTransform;
        pin.particleIndex = particle;
        pin.target = anchor;
        return pin;
    }
}

/// <summary>A plain component with one scene-set field, to see what copies carry.</summary>
public sealed class RopeTestMarker : Component
{
    public int mark;

    /// <summary>Not scene-set: a copy starts without it.</summary>
    public int RuntimeOnly { get; set; }
}
