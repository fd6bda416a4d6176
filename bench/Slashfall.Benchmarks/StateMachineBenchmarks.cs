using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Benchmarks;

/// <summary>
/// The state-machine runtime against the plainest hand-written dispatch that does the same work:
/// per receiver, tables of delegates indexed by its current state (and, for events, by event
/// number), bound to per-state handler objects; inactive receivers are skipped, and a state change
/// runs the left state's exit work and the entered state's enter work through the same tables.
/// Broadcast: one event to every machine, each switching between two states (leave one action,
/// enter the other). Frame: every machine with one unfinished action stepped once.
/// Both must stay near the delegate tables and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StateMachineBenchmarks
{
    /// <summary>The baseline's own event numbers: the one event its receivers handle, and one nobody does.</summary>
    private const int ToggleSlot = 0;
    private const int UnhandledSlot = 1;

    [Params(100, 1000)]
    public int Machines { get; set; } = 1000;

    private FsmSystem _system = null!;
    private FsmEvent _toggle = null!;
    private FsmEvent _unhandled = null!;
    private TableReceiver[] _receivers = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene("bench");
        _system = FsmSystem.Of(scene);
        var definition = new FsmDefinition("toggle");
        definition.AddState("A", new CountingAction()).On("TOGGLE", "B");
        definition.AddState("B", new CountingAction()).On("TOGGLE", "A");
        for (var i = 0; i < Machines; i++)
        {
            StateMachine.AddTo(scene.CreateObject($"m{i}"), definition);
        }

        // One frame starts every machine in its start state.
        scene.Tick(1f / 60f);
        _toggle = FsmEvent.Get("TOGGLE");
        _unhandled = FsmEvent.Get("Nobody Listens");

        _receivers = new TableReceiver[Machines];
        for (var i = 0; i < Machines; i++)
        {
            _receivers[i] = new TableReceiver();
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Broadcast")]
    public void DelegateTableBroadcast() => DelegateTableDispatch(ToggleSlot);

    [Benchmark]
    [BenchmarkCategory("Broadcast")]
    public void Broadcast() => _system.Broadcast(_toggle);

    [Benchmark]
    [BenchmarkCategory("Broadcast")]
    public void BroadcastUnhandled() => _system.Broadcast(_unhandled);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Frame")]
    public void DelegateTableFrame()
    {
        var receivers = _receivers;
        for (var i = 0; i < receivers.Length; i++)
        {
            var receiver = receivers[i];
            if (receiver.Active)
            {
                receiver.OnFrame[receiver.State]?.Invoke();
            }
        }
    }

    [Benchmark]
    [BenchmarkCategory("Frame")]
    public void Frame() => _system.StepAll();

    /// <summary>The unhandled broadcast's counterpart, to read it against as well.</summary>
    public void DelegateTableBroadcastUnhandled() => DelegateTableDispatch(UnhandledSlot);

    private void DelegateTableDispatch(int eventSlot)
    {
        var receivers = _receivers;
        for (var i = 0; i < receivers.Length; i++)
        {
            var receiver = receivers[i];
            if (!receiver.Active)
            {
                continue;
            }

            var handlers = receiver.OnEvent[receiver.State];
            if ((uint)eventSlot < (uint)handlers.Length)
            {
                handlers[eventSlot]?.Invoke();
            }
        }
    }

    /// <summary>An action that counts its steps and never finishes.</summary>
    private sealed class CountingAction : FsmAction
    {
        private int _count;

        public override void OnEnter() => _count++;

        public override void OnExit() => _count--;

        public override void OnUpdate() => _count++;
    }

    /// <summary>
    /// The baseline: the plainest hand-written machine. Each receiver owns a handler per state (the
    /// counterpart of an action instance) and tables of delegates bound to them, indexed by state;
    /// the event table is indexed by state, then by event number (null: no transition).
    /// </summary>
    private sealed class TableReceiver
    {
        public TableReceiver()
        {
            Handler[] handlers = [new Handler(), new Handler()];
            OnEnter = [handlers[0].Enter, handlers[1].Enter];
            OnExit = [handlers[0].Exit, handlers[1].Exit];
            OnFrame = [handlers[0].Update, handlers[1].Update];
            OnEvent = [[() => Switch(1)], [() => Switch(0)]];
        }

        public bool Active { get; } = true;

        public Action?[][] OnEvent { get; }

        public Action?[] OnFrame { get; }

        public int State { get; private set; }

        private Action[] OnEnter { get; }

        private Action[] OnExit { get; }

        private void Switch(int to)
        {
            OnExit[State]();
            State = to;
            OnEnter[to]();
        }
    }

    private sealed class Handler
    {
        private int _count;

        public void Enter() => _count++;

        public void Exit() => _count--;

        public void Update() => _count++;
    }
}
