using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Definition;

/// <summary>
/// A state machine as data: variables, globals it uses, states with ordered actions, transitions by
/// event, global transitions and a start state. Loaded from a file or built in code; shared by every
/// machine built from it (each machine gets its own copies of the variables and actions).
/// Call <see cref="Prepare"/> (loading does) to check it; building a machine prepares it too.
/// </summary>
public sealed class FsmDefinition(string name)
{
    private readonly object _prepareGate = new();
    private volatile bool _prepared;

    public string Name { get; set; } = name;

    /// <summary>Where it came from, for messages: a file path, or "code".</summary>
    public string Origin { get; set; } = "code";

    /// <summary>The machine's own variables, each with its name and starting value.</summary>
    public List<FsmVariable> Variables { get; } = [];

    /// <summary>Globals the machine declares, with their starting values (the first declaration in a scene wins).</summary>
    public List<FsmVariable> Globals { get; } = [];

    public List<FsmStateDefinition> States { get; } = [];

    /// <summary>Transitions taken from whatever state is current; a state's own transitions come first.</summary>
    public List<FsmTransition> GlobalTransitions { get; } = [];

    public string? StartState { get; set; }

    internal int StartIndex { get; private set; } = -1;

    /// <summary>Every state's transition table, by state index: one array that all machines of the definition share.</summary>
    internal int[][] TransitionTables { get; private set; } = [];

    public bool IsPrepared => _prepared;

    /// <summary>Adds a state; the first state added is the start state unless <see cref="StartState"/> says otherwise.</summary>
    public FsmStateDefinition AddState(string stateName, params FsmAction[] actions)
    {
        var state = new FsmStateDefinition(stateName);
        state.Add(actions);
        States.Add(state);
        StartState ??= stateName;
        return state;
    }

    /// <summary>Declares a machine variable and returns it (for its starting value).</summary>
    public T AddVariable<T>(string variableName)
        where T : FsmVariable, new()
    {
        var variable = new T { name = variableName };
        Variables.Add(variable);
        return variable;
    }

    /// <summary>Declares a global the machine uses, with a starting value for when the machine declares it first.</summary>
    public T AddGlobal<T>(string variableName)
        where T : FsmVariable, new()
    {
        var variable = new T { name = variableName };
        Globals.Add(variable);
        return variable;
    }

    public FsmDefinition AddGlobalTransition(string eventName, string targetState)
    {
        GlobalTransitions.Add(new FsmTransition(eventName, targetState));
        return this;
    }

    public FsmStateDefinition? FindState(string stateName) => States.Find(s => s.Name == stateName);

    public int IndexOfState(string stateName) => States.FindIndex(s => s.Name == stateName);

    public FsmVariable? FindVariable(string variableName) => Variables.Find(v => v.name == variableName);

    public FsmVariable? FindGlobal(string variableName) => Globals.Find(v => v.name == variableName);

    /// <summary>
    /// Checks the definition and resolves names to indices once: start state, transition targets,
    /// variable references and every action's own load step. Throws <see cref="ContentException"/>
    /// naming the place of the first problem. Safe to call more than once.
    /// </summary>
    public void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        lock (_prepareGate)
        {
            if (_prepared)
            {
                return;
            }

            new DefinitionChecker(this).Run();
            StartIndex = IndexOfState(StartState!);
            foreach (var state in States)
            {
                state.TransitionTable = Resolve(state.Transitions, GlobalTransitions);
            }

            TransitionTables = States.Select(s => s.TransitionTable).ToArray();

            _prepared = true;
        }
    }

    /// <summary>A state's transition table: (event number, target index) pairs, its own before the global ones.</summary>
    private int[] Resolve(List<FsmTransition> own, List<FsmTransition> global)
    {
        var table = new int[(own.Count + global.Count) * 2];
        var at = 0;
        foreach (var transition in own.Concat(global))
        {
            transition.TargetIndex = IndexOfState(transition.TargetState);
            table[at++] = transition.Event.Id;
            table[at++] = transition.TargetIndex;
        }

        return table;
    }

    public override string ToString() => Name;
}
