namespace Slashfall.Engine.StateMachines;

/// <summary>Sets a bool variable.</summary>
public sealed class SetBoolValue : FsmEveryFrameAction
{
    public FsmBool boolVariable = new();
    public FsmBool boolValue = new();

    protected override void Act() => boolVariable.Value = boolValue.Value;
}

/// <summary>Turns a bool variable over.</summary>
public sealed class BoolFlip : FsmAction
{
    public FsmBool boolVariable = new();

    public override void OnEnter()
    {
        boolVariable.Value = !boolVariable.Value;
        Finish();
    }
}

/// <summary>Branches on a bool: sends <see cref="isTrue"/> or <see cref="isFalse"/>.</summary>
public sealed class BoolTest : FsmEveryFrameAction
{
    public FsmBool boolVariable = new();
    public FsmEvent? isTrue;
    public FsmEvent? isFalse;

    protected override void Act() => SendEvent(boolVariable.Value ? isTrue : isFalse);
}

/// <summary>Compares two bools: sends <see cref="equal"/> or <see cref="notEqual"/>.</summary>
public sealed class BoolCompare : FsmEveryFrameAction
{
    public FsmBool bool1 = new();
    public FsmBool bool2 = new();
    public FsmEvent? equal;
    public FsmEvent? notEqual;

    protected override void Act() => SendEvent(bool1.Value == bool2.Value ? equal : notEqual);
}
