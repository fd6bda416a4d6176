using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines;

namespace Slashfall.Benchmarks;

/// <summary>
/// The state-machine runtime against the plainest dispatch that does the same work: per receiver,
/// tables of delegates indexed by its current state, bound to per-state handler objects.
/// Broadcast: one event to 1,000 machines, each switching between two states (leave one action,
/// enter the other). Frame: 1,000 machines each with one unfinished action stepped once.
/// Both must stay near the delegate tables and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StateMachineBenchmarks
{
    [Params(100, 1000)]
    public int Machines { get; set; } = 1000;

    private StateMachineSystem _system = null!;
    private FsmEvent _toggle = null!;
    private FsmEvent _unhandled = null!;
    private TableReceiver[] _receivers = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene("bench");
        _system = StateMachineSystem.Of(scene);
        var definition = new StateMachineDefinition("toggle");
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
    public void DelegateTableBroadcast()
    {
        var receivers = _receivers;
        for (var i = 0; i < receivers.Length; i++)
        {
            var receiver = receivers[i];
            receiver.OnToggle[receiver.State]();
        }
    }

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
            receiver.OnFrame[receiver.State]();
        }
    }

    [Benchmark]
    [BenchmarkCategory("Frame")]
    public void Frame() => _system.StepAll();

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
    /// counterpart of an action instance) and tables of delegates bound to them, indexed by state.
    /// </summary>
    private sealed class TableReceiver
    {
        private readonly Handler[] _handlers = [new Handler(), new Handler()];

        public TableReceiver()
        {
            OnToggle = [() => Switch(1), () => Switch(0)];
            OnFrame = [_handlers[0].Update, _handlers[1].Update];
        }

        public Action[] OnToggle { get; }

        public Action[] OnFrame { get; }

        public int State { get; private set; }

        private void Switch(int to)
        {
            _handlers[State].Exit();
            State = to;
            _handlers[to].Enter();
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
