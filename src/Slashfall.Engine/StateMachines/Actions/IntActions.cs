using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Sets an int variable.</summary>
public sealed class SetIntValue : FsmEveryFrameAction
{
    public FsmInt intVariable = new();
    public FsmInt intValue = new();

    protected override void Act() => intVariable.Value = intValue.Value;
}

/// <summary>Adds to an int variable.</summary>
public sealed class IntAdd : FsmEveryFrameAction
{
    public FsmInt intVariable = new();
    public FsmInt add = new();

    protected override void Act() => intVariable.Value += add.Value;
}

/// <summary>Compares two ints and sends the event for equal, less or greater (the first against the second).</summary>
public sealed class IntCompare : FsmEveryFrameAction
{
    public FsmInt integer1 = new();
    public FsmInt integer2 = new();
    public FsmEvent? equal;
    public FsmEvent? lessThan;
    public FsmEvent? greaterThan;

    protected override void Act()
    {
        var a = integer1.Value;
        var b = integer2.Value;
        SendEvent(a == b ? equal : a < b ? lessThan : greaterThan);
    }
}

/// <summary>What <see cref="IntOperation"/> computes from its two ints.</summary>
public enum IntOperator
{
    Add,
    Subtract,
    Multiply,

    /// <summary>Whole division rounding toward zero; by zero gives 0.</summary>
    Divide,

    /// <summary>The remainder of <see cref="Divide"/>, never negative for a positive divisor; by zero gives 0.</summary>
    Modulo,
    Min,
    Max,
}

/// <summary>Integer arithmetic of two ints into a variable.</summary>
public sealed class IntOperation : FsmEveryFrameAction
{
    public FsmInt integer1 = new();
    public FsmInt integer2 = new();
    public IntOperator operation;
    public FsmInt storeResult = new();

    protected override void Act()
    {
        var a = integer1.Value;
        var b = integer2.Value;
        storeResult.Value = operation switch
        {
            IntOperator.Add => a + b,
            IntOperator.Subtract => a - b,
            IntOperator.Multiply => a * b,
            IntOperator.Divide => b == 0 ? 0 : a / b,
            IntOperator.Modulo => b == 0 ? 0 : ((a % b) + Math.Abs(b)) % Math.Abs(b),
            IntOperator.Min => Math.Min(a, b),
            IntOperator.Max => Math.Max(a, b),
            _ => 0,
        };
    }
}
