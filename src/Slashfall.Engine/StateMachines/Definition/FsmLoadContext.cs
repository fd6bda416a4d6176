using System.Diagnostics.CodeAnalysis;
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Definition;

/// <summary>What an action's load step can see: the definition and where the action sits in it.</summary>
public sealed class FsmLoadContext
{
    internal FsmLoadContext(FsmDefinition definition, string actionPath)
    {
        Definition = definition;
        ActionPath = actionPath;
    }

    public FsmDefinition Definition { get; }

    /// <summary>The action's JSON path, "$.states.Idle.actions[2]".</summary>
    public string ActionPath { get; }

    /// <summary>Refuses the definition: the problem is reported at the action's field <paramref name="field"/>.</summary>
    [DoesNotReturn]
    public void Fail(string field, string problem) =>
        throw new ContentException(new ContentError(Definition.Origin, JsonText.Property(ActionPath, field), problem));

    /// <summary>The kind of value a field will hold once bound: the declared variable's kind for a reference.</summary>
    public VariableType? KindOf(FsmVariable value) => BoundTo(value)?.Type;

    /// <summary>The C# type of the value a field will hold once bound (float, Vector3, GameObject ...).</summary>
    public Type? ValueTypeOf(FsmVariable value) => BoundTo(value)?.ValueType;

    /// <summary>
    /// What a field's value stands for once bound: the value itself when it has a kind of its own,
    /// else (an any-kind value) the variable or global it names or the constant it holds.
    /// </summary>
    private FsmVariable? BoundTo(FsmVariable value)
    {
        if (value is not FsmVar any)
        {
            return value;
        }

        return any.source switch
        {
            FsmValueSource.Variable => Definition.FindVariable(any.name),
            FsmValueSource.Global => Definition.FindGlobal(any.name),
            FsmValueSource.Constant => any.ConstantValue,
            _ => null,
        };
    }
}
