/*
 * Provides the scene shared by the physics query tests: it places static colliders, loads a state
 * machine from JSON and exposes what the machine did. Events are not observed directly but read
 * back from a trace written to memory, and log messages come from a capture that starts with the
 * fixture. Load must run before Machine, Var or Action is used, while colliders may be added
 * before or after it. Each test class disposes its instance so that trace, log capture and physics
 * are released.
 */
using System.Numerics;
using System.Text.Json;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.StateMachines.Actions;

namespace Slashfall.Game.Tests.StateMachines.Actions;

/// <summary>A headless physics scene for the query actions: static colliders by layer, one machine from JSON, its events and log lines.</summary>
internal sealed class PhysicsQueryScene : IDisposable
{
    private readonly MemoryStream _traceStream = new();
    private readonly FsmTrace _trace;
    private readonly CapturedLog _log = new();

    /// <summary>
    /// Runs once, before the first instance, so that the loader can resolve the action type names
    /// used in the JSON.
    /// </summary>
    static PhysicsQueryScene() => FsmTypeRegistry.RegisterAssembly(typeof(BoxCast).Assembly);

    public PhysicsQueryScene()
    {
        // The host must exist before the next line, since Scene is read from it. Frame time and
        // fixed step are both 0.02, so a frame covers exactly one fixed step's worth of time.
        Host = new HeadlessHost(frameTime: 0.02f);
        Scene.Time.FixedDeltaTime = 0.02f;
        _trace = new FsmTrace(_traceStream);
        // Attached before any machine is loaded, so the trace misses no event.
        FsmTrace.Attach(Scene, _trace);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    /// <summary>
    /// Null until Load has run; a second Load replaces it with the newer machine.
    /// </summary>
    public StateMachine Machine { get; private set; } = null!;

    public GameObject Box(string name, Vector3 position, Vector3? size = null, int layer = Layers.Default, GameObject? parent = null)
    {
        var obj = Scene.CreateObject(name, parent?.Transform);
        obj.Layer = layer;
        // Set after parenting and taken as a world position, so a child's coordinates do not
        // depend on where its parent stands.
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        return obj;
    }

    public GameObject Ball(string name, Vector3 position, float radius = 0.25f, int layer = Layers.Default)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().radius = radius;
        return obj;
    }

    /// <summary>Puts the machine on <paramref name="owner"/> (a new object "flow" at the origin when null) and runs one frame so it starts.</summary>
    public StateMachine Load(string json, GameObject? owner = null)
    {
        Machine = StateMachine.AddTo(owner ?? Scene.CreateObject("flow"), FsmLoader.Parse(json, "test.fsm.json"));
        Host.Step();
        return Machine;
    }

    /// <summary>
    /// Throws for an unknown name, so a typing error in a test fails with that name and not with a
    /// null reference.
    /// </summary>
    public T Var<T>(string name)
        where T : FsmVariable => Machine.GetVariable<T>(name) ?? throw new InvalidOperationException($"no variable {name}");

    /// <summary>
    /// Requires exactly one action of the type in the state; none or several make Single throw.
    /// </summary>
    public T Action<T>(string state)
        where T : FsmAction => Machine.ActionsOf(state).OfType<T>().Single();

    /// <summary>Events sent so far, in order.</summary>
    public List<string> Events
    {
        get
        {
            var events = new List<string>();
            // Parses the whole trace again on each read, one JSON entry per line. ToArray copies
            // the stream without moving its position, so reading does not disturb later writes.
            // The result is a snapshot that does not grow with new events.
            foreach (var line in System.Text.Encoding.UTF8.GetString(_traceStream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                using var entry = JsonDocument.Parse(line);
                if (entry.RootElement.GetProperty("kind").GetString() == "event")
                {
                    events.Add(entry.RootElement.GetProperty("event").GetString()!);
                }
            }

            return events;
        }
    }

    public List<string> LogLines => _log.Entries.Select(e => e.Message).ToList();

    public void Dispose()
    {
        _log.Dispose();
        // Detaching comes before the trace is disposed, and the trace goes before the stream it
        // writes to, so nothing writes to a closed target.
        FsmTrace.Detach(Scene);
        _trace.Dispose();
        _traceStream.Dispose();
        Scene.Physics().Dispose();
    }
}
