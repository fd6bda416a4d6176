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
    public VariableType? KindOf(FsmVariable value)
    {
        if (value is not FsmVar any)
        {
            return value.Type;
        }

        return any.source switch
        {
            FsmValueSource.Variable => Definition.FindVariable(any.name)?.Type,
            FsmValueSource.Global => Definition.FindGlobal(any.name)?.Type,
            FsmValueSource.Constant => any.ConstantValue?.Type,
            _ => null,
        };
    }

    /// <summary>The C# type of the value a field will hold once bound (float, Vector3, GameObject ...).</summary>
    public Type? ValueTypeOf(FsmVariable value)
    {
        if (value is not FsmVar any)
        {
            return value.ValueType;
        }

        return any.source switch
        {
            FsmValueSource.Variable => Definition.FindVariable(any.name)?.ValueType,
            FsmValueSource.Global => Definition.FindGlobal(any.name)?.ValueType,
            FsmValueSource.Constant => any.ConstantValue?.ValueType,
            _ => null,
        };
    }
}
