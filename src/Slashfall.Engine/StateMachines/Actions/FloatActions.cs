using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Sets a float variable.</summary>
public sealed class SetFloatValue : FsmEveryFrameAction
{
    public FsmFloat floatVariable = new();
    public FsmFloat floatValue = new();

    protected override void Act() => floatVariable.Value = floatValue.Value;
}

/// <summary>Adds to a float variable; with <see cref="perSecond"/> the amount is per second of game time.</summary>
public sealed class FloatAdd : FsmEveryFrameAction
{
    public FsmFloat floatVariable = new();
    public FsmFloat add = new();
    public bool perSecond;

    protected override void Act() => floatVariable.Value += perSecond ? add.Value * Time.DeltaTime : add.Value;
}

/// <summary>Compares two floats within a tolerance and sends the event for equal, less or greater.</summary>
public sealed class FloatCompare : FsmEveryFrameAction
{
    public FsmFloat float1 = new();
    public FsmFloat float2 = new();
    public FsmFloat tolerance = new();
    public FsmEvent? equal;
    public FsmEvent? lessThan;
    public FsmEvent? greaterThan;

    protected override void Act()
    {
        var difference = float1.Value - float2.Value;
        if (MathF.Abs(difference) <= tolerance.Value)
        {
            SendEvent(equal);
        }
        else
        {
            SendEvent(difference < 0f ? lessThan : greaterThan);
        }
    }
}
