namespace Slashfall.Engine.StateMachines;

/// <summary>Sets a text variable.</summary>
public sealed class SetStringValue : FsmEveryFrameAction
{
    public FsmString stringVariable = new();
    public FsmString stringValue = new();

    protected override void Act() => stringVariable.Value = stringValue.Value;
}

/// <summary>Appends text to a text variable.</summary>
public sealed class StringAppend : FsmAction
{
    public FsmString stringVariable = new();
    public FsmString appendString = new();

    public override void OnEnter()
    {
        stringVariable.Value += appendString.Value;
        Finish();
    }
}

/// <summary>Compares two texts (ordinal, optionally ignoring case): stores the outcome and sends <see cref="equal"/> or <see cref="notEqual"/>.</summary>
public sealed class StringCompare : FsmEveryFrameAction
{
    public FsmString stringVariable = new();
    public FsmString compareTo = new();
    public bool ignoreCase;
    public FsmEvent? equal;
    public FsmEvent? notEqual;
    public FsmBool storeResult = new();

    public override void Reset() => storeResult = new FsmBool { source = FsmValueSource.None };

    protected override void Act()
    {
        var same = string.Equals(stringVariable.Value, compareTo.Value, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        if (!storeResult.IsNone)
        {
            storeResult.Value = same;
        }

        SendEvent(same ? equal : notEqual);
    }
}
