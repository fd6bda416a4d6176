/*
 * Assigns a value to a global variable in two steps. OnLoad checks the name and the kind of the
 * value against the definition's globals, adding the declaration if there is none, and Act later
 * finds the global by name and copies into it.
 */
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// Sets the global variable named <see cref="variableName"/> to <see cref="value"/>. The global is
/// declared by the machine (with the value's kind) if nothing declared it before.
/// </summary>
public sealed class SetGlobalVariable : FsmEveryFrameAction
{
    public string variableName = "";
    public FsmVar value = new();

    private FsmVariable? _global;

    public override void OnLoad(FsmLoadContext context)
    {
        if (string.IsNullOrEmpty(variableName))
        {
            context.Fail(nameof(variableName), "expected the name of a global variable, found none");
        }

        var kind = context.KindOf(value);
        if (kind is null)
        {
            context.Fail(nameof(value), $"expected a value of a known kind, found {value}");
        }

        var declared = context.Definition.FindGlobal(variableName);
        if (declared is null)
        {
            // Once added, the declaration binds later actions too: after an int value has declared
            // a name, a float value for that name is reported as a mismatch.
            context.Definition.Globals.Add(FsmVariable.Create(kind.Value, variableName));
        }
        else if (declared.Type != kind)
        {
            context.Fail(nameof(value), $"expected a {declared.Type} value for global \"{variableName}\", found a {kind} value");
        }
    }

    protected override void Act()
    {
        // The variable is kept after the first successful lookup; as long as none is found,
        // nothing is copied and the next call looks again.
        _global ??= System.Globals.Find(variableName);
        if (_global is not null && value.Variable is { } source)
        {
            FsmValueCopy.Copy(source, _global);
        }
    }
}
