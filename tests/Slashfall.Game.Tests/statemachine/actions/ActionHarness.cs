/*
 * Loads a machine from JSON onto an object in a headless scene and lets a test read back its
 * variables, log messages and events. The events are not caught by a listener: a trace attached to
 * the scene writes JSON lines into memory, and Events parses them on request. Load must come
 * before Machine or Var is used.
 */
using System.Text.Json;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.StateMachines.Actions;
using Slashfall.Game.Tests.Services;

namespace Slashfall.Game.Tests.StateMachines.Actions;

/// <summary>Runs one machine file on a headless scene with recording services, and keeps the events it sends.</summary>
internal sealed class ActionHarness : IDisposable
{
    private readonly MemoryStream _traceStream = new();
    private readonly FsmTrace _trace;

    /// <summary>
    /// A static constructor runs once, before the first harness exists, so the game's action types
    /// are registered before Load parses a file that names them.
    /// </summary>
    static ActionHarness() => FsmTypeRegistry.RegisterAssembly(typeof(BoolMultiCondition).Assembly);

    public ActionHarness()
    {
        _trace = new FsmTrace(_traceStream);
        // Attached before a machine is loaded, so events sent by its start state are recorded too.
        FsmTrace.Attach(Services.Scene, _trace);
    }

    public ServicesHarness Services { get; } = new();

    public StateMachine Machine { get; private set; } = null!;

    public StateMachine Load(string json)
    {
        Machine = StateMachine.AddTo(Services.Scene.CreateObject("flow"), FsmLoader.Parse(json, "test.fsm.json"));
        return Machine;
    }

    /// <summary>
    /// A wrong name fails here with that name in the message, instead of as a null further on in
    /// the test.
    /// </summary>
    public T Var<T>(string name)
        where T : FsmVariable => Machine.GetVariable<T>(name) ?? throw new InvalidOperationException($"no variable {name}");

    /// <summary>Events sent so far, in order.</summary>
    public List<string> Events
    {
        get
        {
            var text = System.Text.Encoding.UTF8.GetString(_traceStream.ToArray());
            var events = new List<string>();
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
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

    public IEnumerable<string> LogMessages => Services.LogLines.Select(l => l.Message);

    /// <summary>
    /// The trace is detached first, so the scene cannot write to a disposed stream; the scene's own
    /// services go last.
    /// </summary>
    public void Dispose()
    {
        FsmTrace.Detach(Services.Scene);
        _trace.Dispose();
        _traceStream.Dispose();
        Services.Dispose();
    }
}
