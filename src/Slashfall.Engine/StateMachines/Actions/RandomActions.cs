using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Picks a whole number from <see cref="min"/> up to <see cref="max"/> (included when <see cref="inclusiveMax"/>), from the scene's random numbers.</summary>
public sealed class RandomInt : FsmAction
{
    public FsmInt min = new();
    public FsmInt max = new();
    public bool inclusiveMax;
    public FsmInt storeResult = new();

    public override void Reset()
    {
        min = 0;
        max = 100;
        inclusiveMax = false;
    }

    public override void OnEnter()
    {
        var low = min.Value;
        var high = inclusiveMax ? max.Value + 1 : max.Value;
        storeResult.Value = high <= low ? low : System.Random.Next(low, high);
        Finish();
    }
}

/// <summary>Picks a number between <see cref="min"/> and <see cref="max"/>, from the scene's random numbers.</summary>
public sealed class RandomFloat : FsmAction
{
    public FsmFloat min = new();
    public FsmFloat max = new();
    public FsmFloat storeResult = new();

    public override void Reset()
    {
        min = 0f;
        max = 1f;
    }

    public override void OnEnter()
    {
        storeResult.Value = min.Value + ((max.Value - min.Value) * System.Random.NextSingle());
        Finish();
    }
}
