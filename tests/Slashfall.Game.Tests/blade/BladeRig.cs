using System.Numerics;
using System.Text.Json;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

/// <summary>
/// Class-wide state the blade touches (the slice-id counter, the boss score holder, the game's
/// services): every test that uses it runs in this collection, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BladeCollection
{
    public const string Name = "blade statics";
}

/// <summary>One broadcast or send as the trace saw it.</summary>
internal sealed record TracedEvent(string Event, string Target, string? Object, Vector3 Position);

/// <summary>
/// A headless scene with a camera at (0, 1, 10) looking down -Z, a blade, and helpers to add
/// sliceable bodies and read back every event the state machines were sent.
/// </summary>
internal sealed class BladeRig : IDisposable
{
    private readonly MemoryStream _traceStream = new();
    private readonly FsmTrace _trace;

    public BladeRig()
    {
        _trace = new FsmTrace(_traceStream);
        FsmTrace.Attach(Scene, _trace);
        var camera = Scene.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.Position = CameraPosition;
        camera.AddComponent<Camera>();
    }

    public static Vector3 CameraPosition { get; } = new(0, 1, 10);

    public HeadlessHost Host { get; } = new();

    public Scene Scene => Host.Scene;

    /// <summary>A blade as the level has it: tag "Sword", kinematic body, trigger collider, <see cref="HeroKnife"/>.</summary>
    public HeroKnife AddBlade(Vector3 at)
    {
        var blade = Scene.CreateObject("Blade");
        blade.Tag = "Sword";
        blade.Transform.Position = at;
        var body = blade.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        blade.AddComponent<SphereCollider>().isTrigger = true;
        return blade.AddComponent<HeroKnife>();
    }

    /// <summary>A body with a trigger volume, a <see cref="FakeSlicer"/> and the sliceable component.</summary>
    public HeroKnifeSliceableAsync AddBody(string name = "Body", string tag = "Untagged", Vector3? at = null)
    {
        var body = Scene.CreateObject(name);
        body.Tag = tag;
        body.Transform.Position = at ?? Vector3.Zero;
        body.AddComponent<BoxCollider>().isTrigger = true;
        body.AddComponent<FakeSlicer>();
        return body.AddComponent<HeroKnifeSliceableAsync>();
    }

    /// <summary>
    /// Adds a state machine (one idle state) to <paramref name="on"/>. A machine reads its definition
    /// when created, so it only works on an object that is copied afterwards (see the Spawn helpers).
    /// </summary>
    public static StateMachine AddMachine(GameObject on, string name = "FSM")
    {
        var definition = new FsmDefinition(name);
        definition.AddState("Idle");
        var machine = on.AddComponent<StateMachine>();
        machine.inlineDefinition = definition;
        machine.machineName = name;
        return machine;
    }

    /// <summary>Replaces a prototype built in code by a copy of it, so every component is created with its fields already set.</summary>
    public HeroKnifeSliceableAsync Spawn(HeroKnifeSliceableAsync prototype)
    {
        var live = Scene.Instantiate(prototype.GameObject);
        live.Name = prototype.Name;
        Scene.Destroy(prototype.GameObject);
        return live.GetComponent<HeroKnifeSliceableAsync>()!;
    }

    /// <summary>A boss body: a trigger volume, a <see cref="FakeSlicer"/>, a kinematic rigid body and <see cref="HeroKnifeSliceableBoss"/>.</summary>
    public HeroKnifeSliceableBoss AddBoss(string name = "Boss", string tag = "Boss", Vector3? at = null)
    {
        var body = Scene.CreateObject(name);
        body.Tag = tag;
        body.Transform.Position = at ?? Vector3.Zero;
        body.AddComponent<BoxCollider>().isTrigger = true;
        body.AddComponent<FakeSlicer>();
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        return body.AddComponent<HeroKnifeSliceableBoss>();
    }

    /// <summary>Replaces a prototype built in code by a copy of it, so every component is created with its fields already set.</summary>
    public T Spawn<T>(T prototype)
        where T : Component
    {
        var live = Scene.Instantiate(prototype.GameObject);
        live.Name = prototype.Name;
        Scene.Destroy(prototype.GameObject);
        return live.GetComponent<T>()!;
    }

    /// <summary>A copy of the prototype machine's object, standing where it stood; the prototype is removed.</summary>
    public StateMachine Spawn(StateMachine prototype)
    {
        var live = Scene.Instantiate(prototype.GameObject);
        live.Name = prototype.Name;
        Scene.Destroy(prototype.GameObject);
        return live.GetComponent<StateMachine>()!;
    }

    /// <summary>Every event sent or broadcast so far, in order.</summary>
    public List<TracedEvent> Events()
    {
        var events = new List<TracedEvent>();
        var text = System.Text.Encoding.UTF8.GetString(_traceStream.ToArray());
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (root.GetProperty("kind").GetString() != "event")
            {
                continue;
            }

            var data = root.GetProperty("data");
            var p = data.GetProperty("position");
            var obj = data.GetProperty("object");
            events.Add(new TracedEvent(
                root.GetProperty("event").GetString()!,
                root.GetProperty("target").GetString()!,
                obj.ValueKind == JsonValueKind.Null ? null : obj.GetString(),
                new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle())));
        }

        return events;
    }

    public List<string> EventNames() => Events().Select(e => e.Event).ToList();

    public void Dispose()
    {
        FsmTrace.Detach(Scene);
        _trace.Dispose();
        _traceStream.Dispose();
    }
}
