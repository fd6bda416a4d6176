using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Stores the number of elements of an array variable.</summary>
public sealed class ArrayLength : FsmEveryFrameAction
{
    public FsmArray array = new();
    public FsmInt storeLength = new();

    protected override void Act() => storeLength.Value = array.Length;
}

/// <summary>Stores the element at <see cref="index"/> of an array variable; an index outside the array sends <see cref="indexOutOfRange"/>.</summary>
public sealed class ArrayGet : FsmEveryFrameAction
{
    public FsmArray array = new();
    public FsmInt index = new();
    public FsmVar storeValue = new();
    public FsmEvent? indexOutOfRange;

    public override void Reset() => storeValue = new FsmVar { source = FsmValueSource.None };

    protected override void Act()
    {
        var i = index.Value;
        if (i < 0 || i >= array.Length)
        {
            SendEvent(indexOutOfRange);
            return;
        }

        if (storeValue.Variable is { } target)
        {
            target.BoxedValue = array.Get(i);
        }
    }
}

/// <summary>Empties an array variable.</summary>
public sealed class ArrayClear : FsmAction
{
    public FsmArray array = new();

    public override void OnEnter()
    {
        array.Clear();
        Finish();
    }
}
