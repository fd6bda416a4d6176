using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>How <see cref="CompareInts"/> and <see cref="CompareFloats"/> compare the first value with the second.</summary>
public enum CompareOperator
{
    Equal,
    NotEqual,
    Less,
    LessOrEqual,
    Greater,
    GreaterOrEqual,
}

/// <summary>Stores whether two ints compare as asked (a bool for a condition list), and sends the matching event.</summary>
public sealed class CompareInts : FsmEveryFrameAction
{
    public FsmInt integer1 = new();
    public CompareOperator operation;
    public FsmInt integer2 = new();
    public FsmBool storeResult = new();
    public FsmEvent? trueEvent;
    public FsmEvent? falseEvent;

    protected override void Act()
    {
        var outcome = Compare(integer1.Value.CompareTo(integer2.Value), operation);
        storeResult.Value = outcome;
        SendEvent(outcome ? trueEvent : falseEvent);
    }

    internal static bool Compare(int order, CompareOperator operation) => operation switch
    {
        CompareOperator.Equal => order == 0,
        CompareOperator.NotEqual => order != 0,
        CompareOperator.Less => order < 0,
        CompareOperator.LessOrEqual => order <= 0,
        CompareOperator.Greater => order > 0,
        CompareOperator.GreaterOrEqual => order >= 0,
        _ => false,
    };
}

/// <summary>Stores whether two floats compare as asked, and sends the matching event. A NaN compares as false.</summary>
public sealed class CompareFloats : FsmEveryFrameAction
{
    public FsmFloat float1 = new();
    public CompareOperator operation;
    public FsmFloat float2 = new();
    public FsmBool storeResult = new();
    public FsmEvent? trueEvent;
    public FsmEvent? falseEvent;

    protected override void Act()
    {
        var a = float1.Value;
        var b = float2.Value;
        var outcome = !float.IsNaN(a) && !float.IsNaN(b) && CompareInts.Compare(a.CompareTo(b), operation);
        storeResult.Value = outcome;
        SendEvent(outcome ? trueEvent : falseEvent);
    }
}

/// <summary>An int as a bool (anything but 0 is true), for a stored on/off setting.</summary>
public sealed class ConvertIntToBool : FsmEveryFrameAction
{
    public FsmInt intVariable = new();
    public FsmBool boolVariable = new();

    protected override void Act() => boolVariable.Value = intVariable.Value != 0;
}

/// <summary>A bool as an int (1 or 0), to store an on/off setting.</summary>
public sealed class ConvertBoolToInt : FsmEveryFrameAction
{
    public FsmBool boolVariable = new();
    public FsmInt intVariable = new();

    protected override void Act() => intVariable.Value = boolVariable.Value ? 1 : 0;
}
