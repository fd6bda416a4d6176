namespace Slashfall.Engine.StateMachines;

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
