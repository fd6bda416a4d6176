/*
 * Turns a shared definition into the objects one machine runs on, in an order that later steps
 * depend on: variables first, then globals, then actions state by state. Each action is cloned,
 * attached to its machine and state, and then has its value fields visited by Bind, which looks
 * names up in the finished variable array or the system's globals. Problems with names, kinds or
 * object places are logged with the path of the field, and building carries on. StateMachine.Build
 * calls this once the definition is prepared and sizes its run of frame steps from the count given
 * back.
 */
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// Builds one machine's runtime from a prepared definition: its own copies of the variables and the
/// actions (through the same field plans that copy scene objects), the globals it declares, and every
/// action field bound to the variable it names.
/// </summary>
internal sealed class MachineBuilder(StateMachine machine, FsmDefinition definition)
{
    private readonly CopyContext _copyContext = new();
    /// <summary>
    /// Must be completely filled before the first action is built, because Find reads the name of
    /// every entry without a null check.
    /// </summary>
    private FsmVariable[] _variables = [];

    /// <summary>
    /// Builds the variables and, per state, the actions in order; numbers the actions of each state
    /// that have a per-frame step (their slots in the frame step) and gives the most one state has.
    /// </summary>
    public void Build(out FsmVariable[] variables, out FsmAction[][] actions, out int mostUpdating)
    {
        _variables = new FsmVariable[definition.Variables.Count];
        for (var i = 0; i < _variables.Length; i++)
        {
            var variable = Clone(definition.Variables[i]);
            // A declared variable holds its own value, so any source carried over from the
            // prototype is overwritten. Variables never pass through Bind, which is why their
            // place is resolved here directly.
            variable.source = FsmValueSource.Constant;
            ResolvePlace(variable, JsonText.Property(JsonText.Property(JsonText.Root, "variables"), variable.name));
            _variables[i] = variable;
        }

        // Globals are declared before any action is bound, so a field naming one finds this
        // declaration instead of creating its own.
        foreach (var global in definition.Globals)
        {
            if (machine.System.Globals.Declare(global) is null)
            {
                Log.Error($"state machine {machine.DisplayName}: global \"{global.name}\" is declared elsewhere as another kind", machine);
            }
        }

        // Indexed like definition.States, since the machine uses one state index for its actions,
        // its transitions and its definition.
        actions = new FsmAction[definition.States.Count][];
        mostUpdating = 0;
        for (var s = 0; s < actions.Length; s++)
        {
            var state = definition.States[s];
            var stateActions = new FsmAction[state.Actions.Count];
            for (var a = 0; a < stateActions.Length; a++)
            {
                stateActions[a] = BuildAction(state, s, a);
            }

            actions[s] = stateActions;
            var updating = 0;
            foreach (var action in stateActions)
            {
                if (action.TypeInfo.HasUpdate)
                {
                    // Numbering restarts at 0 in each state and skips actions without a per-frame
                    // step: with update, none, update, the first gets 0, the third gets 1, and the
                    // state counts 2 towards mostUpdating.
                    action.UpdatingIndex = updating++;
                }
            }

            mostUpdating = Math.Max(mostUpdating, updating);
        }

        variables = _variables;
    }

    private FsmAction BuildAction(FsmStateDefinition state, int stateIndex, int indexInState)
    {
        var action = Clone(state.Actions[indexInState]);
        var info = ActionTypeInfo.For(action.GetType());
        action.Attach(machine, state, stateIndex, indexInState, info);
        info.VisitValues(action, FsmPath.Action(state.Name, indexInState), Bind);
        return action;
    }

    private T Clone<T>(T prototype)
        where T : class
    {
        // The runtime type is used, not T, so a derived action or variable is created and copied
        // with all that its own plan covers.
        var type = prototype.GetType();
        var copy = ComponentFactory.CreateObject(type);
        FieldPlan.For(type).Copy(prototype, copy, _copyContext);
        return (T)copy;
    }

    private void Bind(FsmVariable value, string path)
    {
        switch (value.source)
        {
            case FsmValueSource.Variable:
                var local = Find(value.name);
                // A missing name and a failed BindTo end in the same message.
                if (local is null || !value.BindTo(local))
                {
                    Log.Error($"state machine {machine.DisplayName}: {path}: no variable \"{value.name}\" of this kind", machine);
                }

                break;
            case FsmValueSource.Global:
                var globals = machine.System.Globals;
                // A global nobody has declared yet is declared from the field itself, except for
                // an FsmVar, which leaves it null and is reported.
                var global = globals.Find(value.name) ?? (value is FsmVar ? null : globals.Declare(value.CreateDeclared(value.name)));
                if (global is null || !value.BindTo(global))
                {
                    Log.Error($"state machine {machine.DisplayName}: {path}: no global \"{value.name}\" of this kind", machine);
                }

                break;
            case FsmValueSource.Constant:
                ResolvePlace(value, path);
                break;
        }
    }

    private void ResolvePlace(FsmVariable value, string path)
    {
        // The object value may be the field itself or the constant inside an FsmVar; other kinds
        // give null and are skipped.
        var objectValue = value as FsmGameObject ?? (value as FsmVar)?.ConstantValue as FsmGameObject;
        if (objectValue?.ResolvePlace(machine) is { } problem)
        {
            Log.Warning($"state machine {machine.DisplayName}: {path}: {problem}", machine);
        }
    }

    /// <summary>
    /// Compares names exactly, including case; the first match in declaration order wins.
    /// </summary>
    private FsmVariable? Find(string variableName)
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
}
