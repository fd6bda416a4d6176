using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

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

/// <summary>Picks one of two texts by a bool (a label that says "no ad available" while none is loaded).</summary>
public sealed class BoolToString : FsmEveryFrameAction
{
    public FsmBool boolVariable = new();
    public FsmString trueString = new();
    public FsmString falseString = new();
    public FsmString storeResult = new();

    protected override void Act() => storeResult.Value = boolVariable.Value ? trueString.Value : falseString.Value;
}
