namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>
/// A value of any kind: a reference to a variable of whatever kind it is, or a typed constant.
/// Actions that serve several kinds (stores of a method call, arguments, get/set by name) use it and
/// look at <see cref="Variable"/> to see what they were given.
/// </summary>
public sealed class FsmVar : FsmVariable
{
    [SceneField]
    private FsmVariable? _constant;

    private FsmVariable? _bound;

    /// <summary>The typed variable behind this value: the referenced one, the constant, or null for none.</summary>
    public FsmVariable? Variable => source == FsmValueSource.None ? null : _bound ?? _constant;

    public override VariableType Type => Variable?.Type ?? VariableType.Object;

    public override bool IsBound => _bound is not null;

    public override Type ValueType => Variable?.ValueType ?? typeof(object);

    public override object? BoxedValue
    {
        get => Variable?.BoxedValue;
        set
        {
            if (Variable is { } variable)
            {
                variable.BoxedValue = value;
            }
        }
    }

    /// <summary>A constant of a given kind.</summary>
    public static FsmVar Constant(FsmVariable value) => new() { _constant = value, source = FsmValueSource.Constant };

    /// <summary>A reference to a machine variable or a global.</summary>
    public static FsmVar Reference(string variableName, bool global = false) => new FsmVar().RefersTo<FsmVar>(variableName, global);

    /// <summary>The constant's kind, when this is a constant.</summary>
    internal FsmVariable? ConstantValue => _constant;

    internal override bool BindTo(FsmVariable target)
    {
        _bound = target is FsmVar any ? any.Variable : target;
        return _bound is not null;
    }

    internal override FsmVariable CreateDeclared(string variableName) =>
        throw new InvalidOperationException($"the any-kind value {variableName} cannot declare a variable of its own");
}
