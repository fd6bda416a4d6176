using System.Runtime.CompilerServices;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// A state machine on a scene object. Its scene-set fields name the machine and its definition
/// (a file of the content folder, or a definition given inline); everything else is runtime state,
/// built fresh when the component is created, so a copied object gets its own machine in its start
/// state. The definition itself is shared by every machine built from it.
/// <para>
/// The rules the machine follows:
/// </para>
/// <list type="number">
/// <item>The machine enters its start state when it starts (before its first frame), or earlier if
/// an event reaches it first.</item>
/// <item>Entering a state runs each action's on-enter step in order.</item>
/// <item>An event sent to the machine while one of its actions is running a step (by that action,
/// or by anything the step calls) is delivered as soon as that step returns. If it changes the
/// state, the rest of the state's actions do not run; if the state has no transition for it, it is
/// dropped and the next action runs.</item>
/// <item>Events that were waiting when the state changed are delivered once the new state's
/// actions have all been entered, so delivery reads as if every send were handled on the spot.</item>
/// <item>Once per frame (after routines) each action of the active state that has not finished gets
/// its per-frame step, in order.</item>
/// <item>When every action of the state has finished, the state raises "FINISHED" once per stay; a
/// state without actions raises it on entry.</item>
/// <item>An event is looked up first in the active state's transitions, then in the global
/// transitions; the transition runs the on-exit step of every entered action, then enters the target
/// (which may be the same state again). An event with no transition is dropped.</item>
/// <item>Disabled or inactive machines receive nothing and do not step; they keep their state.</item>
/// <item>More than <see cref="MaxTransitionsWithoutWaiting"/> state changes in one go (one delivery, or
/// one frame step, with everything it leads to) stop the machine in its state with an error: a loop
/// of states that never waits. Its waiting events are dropped; it carries on with the next event or
/// frame.</item>
/// </list>
/// </summary>
public sealed partial class StateMachine : Component
{
    /// <summary>A guard against states that hand over to each other forever without waiting.</summary>
    public const int MaxTransitionsWithoutWaiting = 1000;

    /// <summary>The machine's name, for messages, traces and sends by name.</summary>
    public string machineName = "FSM";

    /// <summary>Path of the definition file, relative to the content folder ("statemachines/flow.fsm.json").</summary>
    public string definition = "";

    /// <summary>A definition given directly instead of a file; shared, not copied, with the object.</summary>
    public FsmDefinition? inlineDefinition;

    /// <summary>Objects the definition can name by index; copied (and re-pointed) with the object.</summary>
    public GameObject?[] references = [];

    /// <summary>When set, re-enabling the machine starts it over in its start state.</summary>
    public bool restartOnEnable;

    private FsmDefinition? _definition;
    private FsmVariable[] _variables = [];
    private FsmAction[][] _actions = [];
    private FinishedCheck? _finishedCheck;
    private int[][] _transitions = [];
    private FsmSystem? _system;
    private bool _started;

    /// <summary>The definition in use, or null when none could be loaded.</summary>
    public FsmDefinition? ActiveDefinition => _definition;

    /// <summary>The scene's state-machine system.</summary>
    public FsmSystem System => _system ??= FsmSystem.Of(Scene);

    /// <summary>True once the start state has been entered.</summary>
    public bool IsStarted => _started;

    /// <summary>The active state, or null before the machine starts.</summary>
    public FsmStateDefinition? ActiveState => _current >= 0 ? _definition!.States[_current] : null;

    public string? ActiveStateName => ActiveState?.Name;

    /// <summary>This machine's own actions of the active state, in order; empty before it starts.</summary>
    public IReadOnlyList<FsmAction> ActiveActions => _current >= 0 ? _actions[_current] : [];

    /// <summary>The machine's own variables, in declaration order.</summary>
    public IReadOnlyList<FsmVariable> Variables => _variables;

    /// <summary>The event data the machine's states read: the record of the event being delivered.</summary>
    public FsmEventData EventData => _eventData ?? System.EventData;

    private object? _lastHit;

    /// <summary>Keeps the latest physics-query hit of this machine, for its hit-information actions; reuses its storage.</summary>
    public void SetLastRaycastHit<T>(in T hit)
        where T : struct
    {
        if (_lastHit is StrongBox<T> box)
        {
            box.Value = hit;
        }
        else
        {
            _lastHit = new StrongBox<T>(hit);
        }
    }

    /// <summary>The latest hit stored with <see cref="SetLastRaycastHit{T}"/>; false when none of that type was stored.</summary>
    public bool TryGetLastRaycastHit<T>(out T hit)
        where T : struct
    {
        if (_lastHit is StrongBox<T> box)
        {
            hit = box.Value;
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>"Object/machine", as messages and traces name a machine.</summary>
    public string DisplayName => $"{GameObject.Name}/{machineName}";

    /// <summary>Adds a machine running <paramref name="machineDefinition"/> to <paramref name="target"/>; it is built at once.</summary>
    public static StateMachine AddTo(GameObject target, FsmDefinition machineDefinition, string name = "FSM")
    {
        var machine = new StateMachine { inlineDefinition = machineDefinition, machineName = name };
        target.AddComponent(machine);
        return machine;
    }

    /// <summary>Adds a machine whose definition is the file <paramref name="definitionPath"/> of the scene's library.</summary>
    public static StateMachine AddTo(GameObject target, string definitionPath, string name = "FSM")
    {
        var machine = new StateMachine { definition = definitionPath, machineName = name };
        target.AddComponent(machine);
        return machine;
    }

    /// <summary>The machine's variable of this name, or null.</summary>
    public FsmVariable? FindVariable(string variableName)
    {
        foreach (var variable in _variables)
        {
            if (variable.name == variableName)
            {
                return variable;
            }
        }

        return null;
    }

    /// <summary>The machine's variable of this name and kind, or null.</summary>
    public T? GetVariable<T>(string variableName)
        where T : FsmVariable => FindVariable(variableName) as T;

    /// <summary>This machine's actions of a state (its own copies), or empty for an unknown state.</summary>
    public IReadOnlyList<FsmAction> ActionsOf(string stateName)
    {
        var index = _definition?.IndexOfState(stateName) ?? -1;
        return index >= 0 ? _actions[index] : [];
    }

    /// <summary>Sends an event to this machine (traced as a send from <paramref name="sender"/>).</summary>
    public void SendEvent(string eventName, object? sender = null) => System.Send(this, FsmEvent.Get(eventName), sender);

    public void SendEvent(FsmEvent fsmEvent, object? sender = null) => System.Send(this, fsmEvent, sender);

    protected internal override void Awake()
    {
        Build();
        if (_definition is not null)
        {
            System.Register(this);
        }
    }

    protected internal override void Start() => EnsureStarted();

    protected internal override void OnEnable()
    {
        if (_started && restartOnEnable && !_busy && !System.IsStepping(this))
        {
            Restart();
            return;
        }

        RetakeSteps();
    }

    protected internal override void OnDisable() => _system?.ClearSteps(this);

    protected internal override void OnDestroy()
    {
        _system?.Unregister(this);
        ClearQueue();
    }

    private void Build()
    {
        _definition = ResolveDefinition();
        if (_definition is null)
        {
            return;
        }

        try
        {
            _definition.Prepare();
        }
        catch (ContentException e)
        {
            if (definition.Length > 0)
            {
                System.Library.ReportOnce(definition, e);
            }
            else
            {
                Log.Error($"state machine {DisplayName} not started: {e.Message}", this);
            }

            _definition = null;
            return;
        }

        new MachineBuilder(this, _definition).Build(out _variables, out _actions, out var mostUpdating);
        StepLength = Math.Max(1, mostUpdating);
        _transitions = _definition.TransitionTables;
    }

    private FsmDefinition? ResolveDefinition()
    {
        if (inlineDefinition is not null)
        {
            return inlineDefinition;
        }

        if (definition.Length == 0)
        {
            Log.Error($"state machine {DisplayName} has no definition", this);
            return null;
        }

        return System.Library.Get(definition);
    }

    public override string ToString() => $"{DisplayName} (StateMachine)";
}
