/*
 * Validates a definition for FsmDefinition.Prepare, which calls Run under its lock and resolves
 * names to indices only after Run returns. Names, start state and transitions are checked first,
 * then each action has its values checked and its load step run. The run also changes the
 * definition: it fills nulls in actions, sets their State and adds globals that are referenced but
 * not declared. A failed run leaves those changes in place, and the next Prepare starts again from
 * the top.
 */
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Definition;

/// <summary>Checks a definition before first use; the first problem is thrown with its place in the file.</summary>
internal sealed class DefinitionChecker(FsmDefinition definition)
{
    /// <summary>
    /// Scratch set shared by the variable, global and state checks; each clears it first, so a
    /// state may carry the same name as a variable.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public void Run()
    {
        CheckVariables();
        CheckStates();
        CheckStart();
        CheckTransitions(definition.GlobalTransitions, JsonText.Property(JsonText.Root, "globalTransitions"));
        foreach (var state in definition.States)
        {
            CheckTransitions(state.Transitions, JsonText.Property(FsmPath.State(state.Name), "transitions"));
        }

        // Actions come last, in state and list order, because checking one can declare a global
        // that later actions then find.
        foreach (var state in definition.States)
        {
            for (var i = 0; i < state.Actions.Count; i++)
            {
                CheckAction(state, state.Actions[i], FsmPath.Action(state.Name, i));
            }
        }
    }

    /// <summary>
    /// Always throws, but the compiler cannot tell from the signature, hence the null-forgiving
    /// marks after calls to it.
    /// </summary>
    private void Fail(string path, string problem) => throw new ContentException(new ContentError(definition.Origin, path, problem));

    private void CheckVariables()
    {
        Unique(definition.Variables, JsonText.Property(JsonText.Root, "variables"));
        Unique(definition.Globals, JsonText.Property(JsonText.Root, "globals"));
    }

    private void Unique(List<FsmVariable> variables, string path)
    {
        _names.Clear();
        foreach (var variable in variables)
        {
            if (variable.name.Length == 0)
            {
                // With no name to append, the problem is reported at the list itself.
                Fail(path, "expected every variable to have a name");
            }

            if (!_names.Add(variable.name))
            {
                Fail(JsonText.Property(path, variable.name), "expected each variable name once, found it twice");
            }

            // References are compared with the declaration's type, so a declaration has to have a
            // definite kind.
            if (variable is FsmVar)
            {
                Fail(JsonText.Property(path, variable.name), "expected a variable of one kind, not an any-kind value");
            }
        }
    }

    private void CheckStates()
    {
        if (definition.States.Count == 0)
        {
            Fail(JsonText.Property(JsonText.Root, "states"), "expected at least one state");
        }

        _names.Clear();
        foreach (var state in definition.States)
        {
            if (!_names.Add(state.Name))
            {
                Fail(FsmPath.State(state.Name), "expected each state name once, found it twice");
            }
        }
    }

    private void CheckStart()
    {
        var path = JsonText.Property(JsonText.Root, "start");
        if (string.IsNullOrEmpty(definition.StartState))
        {
            Fail(path, "expected the name of the start state, found none");
        }

        if (definition.FindState(definition.StartState!) is null)
        {
            Fail(path, $"expected the name of a state, found unknown state \"{definition.StartState}\"");
        }
    }

    private void CheckTransitions(List<FsmTransition> transitions, string path)
    {
        foreach (var transition in transitions)
        {
            if (definition.FindState(transition.TargetState) is null)
            {
                Fail(JsonText.Property(path, transition.Event.Name), $"expected the name of a state, found unknown state \"{transition.TargetState}\"");
            }
        }
    }

    private void CheckAction(FsmStateDefinition state, FsmAction action, string path)
    {
        var info = ActionTypeInfo.For(action.GetType());
        info.FillNulls(action);
        // Values are checked before OnLoad, so a load step that asks the context for a value's
        // kind finds the variable or global it names. State is also set by then.
        info.VisitValues(action, path, CheckValue);
        action.State = state;
        action.OnLoad(new FsmLoadContext(definition, path));
    }

    /// <summary>
    /// Only references are looked up; a value from another source, such as a constant, passes
    /// unchecked.
    /// </summary>
    private void CheckValue(FsmVariable value, string path)
    {
        switch (value.source)
        {
            case FsmValueSource.Variable:
                var declared = definition.FindVariable(value.name);
                if (declared is null)
                {
                    Fail(path, $"expected the name of a variable of this machine, found unknown variable \"{value.name}\"");
                }

                CheckKind(value, declared!, path, "variable");
                break;
            case FsmValueSource.Global:
                CheckGlobal(value, path);
                break;
        }
    }

    private void CheckGlobal(FsmVariable value, string path)
    {
        var declared = definition.FindGlobal(value.name);
        if (declared is not null)
        {
            CheckKind(value, declared, path, "global");
            return;
        }

        // An any-kind value gives no type to declare the global with, so order matters: if action
        // 0 refers to "score" through a typed value, an any-kind reference in action 1 passes, but
        // in the opposite order the first one fails here.
        if (value is FsmVar)
        {
            Fail(path, $"expected global \"{value.name}\" to be declared under globals with its kind");
        }

        // A typed reference to an undeclared global declares it with a default value.
        definition.Globals.Add(value.CreateDeclared(value.name));
    }

    private void CheckKind(FsmVariable value, FsmVariable declared, string path, string what)
    {
        if (value is FsmVar)
        {
            return;
        }

        // The types must be identical; there is no conversion and no allowance for subclasses.
        if (value.GetType() != declared.GetType())
        {
            Fail(path, $"expected a value of kind {value.Type}, found {what} \"{value.name}\" of kind {declared.Type}");
        }
    }
}
