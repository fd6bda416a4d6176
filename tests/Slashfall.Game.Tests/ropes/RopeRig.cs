using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Game.Blade;
using Slashfall.Game.Ropes;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Ropes;

/// <summary>
/// The blade rig (camera at (0, 1, 10) looking down -Z, traced events) stepping exactly one
/// physics step per frame, with builders for cuttable ropes hanging in the play plane.
/// </summary>
internal sealed class RopeRig : IDisposable
{
    public RopeRig()
    {
        Blades.Host.FrameTime = 0.02f;
        Scene.Time.FixedDeltaTime = 0.02f;
    }

    public BladeRig Blades { get; } = new();

    public Scene Scene => Blades.Scene;

    public HeroKnife? Knife { get; private set; }

    /// <summary>The blade, resting far above the play plane until a stroke moves it.</summary>
    public HeroKnife AddBlade(bool controller = false)
    {
        Knife = Blades.AddBlade(new Vector3(0f, 30f, 0f));
        if (controller)
        {
            var mover = Knife.GameObject.AddComponent<CharacterController>();
            mover.radius = 0.05f;
            mover.height = 0.1f;
            mover.excludeLayers = -1;
        }

        return Knife;
    }

    /// <summary>
    /// A rope of <paramref name="particles"/> particles hanging straight down from <paramref name="top"/>
    /// by <paramref name="length"/>, its first particle pinned where it is, with a rope cutter.
    /// </summary>
    public RopeSliceInteraction AddRope(Vector3 top, int particles = 21, float length = 2f, string name = "Rope")
    {
        var obj = Scene.CreateObject(name);
        obj.Tag = "Rope";
        obj.Transform.Position = top;
        var rope = obj.AddComponent<Rope>();
        rope.particles = particles;
        rope.length = length;
        rope.damping = 2f;
        rope.Rebuild();
        var pin = obj.AddComponent<RopeConnection>();
        pin.kind = RopeConnectionKind.PinRopeToTransform;
        return obj.AddComponent<RopeSliceInteraction>();
    }

    /// <summary>A two-way coupling of <paramref name="rope"/>'s particle to <paramref name="body"/> at <paramref name="offset"/> in the body's space.</summary>
    public static RopeConnection Couple(RopeSliceInteraction rope, int particle, Rigidbody body, Vector3 offset = default)
    {
        var coupling = rope.GameObject.AddComponent<RopeConnection>();
        coupling.kind = RopeConnectionKind.TwoWayCoupling;
        coupling.particleIndex = particle;
        coupling.rigidbody = body;
        coupling.targetOffset = offset;
        return coupling;
    }

    /// <summary>A box body of <paramref name="size"/>, kinematic unless told otherwise.</summary>
    public Rigidbody AddCrate(Vector3 at, float size = 0.5f, float mass = 2f, bool kinematic = true, string name = "Crate", int layer = Layers.Default)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().size = new Vector3(size);
        var body = obj.AddComponent<Rigidbody>();
        body.mass = mass;
        body.isKinematic = kinematic;
        return body;
    }

    /// <summary>Settles the scene: every component started and the ropes ready.</summary>
    public void Settle(int frames = 3) => Blades.Host.RunFrames(frames);

    public void Step(int frames = 1) => Blades.Host.RunFrames(frames);

    /// <summary>Starts a new stroke with the blade at <paramref name="at"/> (a jump, not a path).</summary>
    public void BeginStroke(Vector3 at)
    {
        Knife!.Transform.Position = at;
        Knife.BeginNewSlice();
    }

    /// <summary>Moves the blade along the stroke: through its controller when it has one, else by placing it.</summary>
    public void MoveBlade(Vector3 to)
    {
        if (Knife!.GetComponent<CharacterController>() is { } mover)
        {
            mover.Move(to - Knife.Transform.Position);
        }
        else
        {
            Knife.Transform.Position = to;
        }
    }

    public int Count(string eventName) => Blades.EventNames().Count(e => e == eventName);

    /// <summary>The rope objects standing in the scene with that name, oldest first.</summary>
    public List<Rope> RopesNamed(string name) =>
        Scene.Roots.Where(r => r.Name == name && !r.IsDestroyed).Select(r => r.GetComponent<Rope>()).OfType<Rope>().ToList();

    public void Dispose() => Blades.Dispose();
}
