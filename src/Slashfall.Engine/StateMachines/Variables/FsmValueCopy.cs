namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>Copies the value of one variable into another of the same kind without boxing.</summary>
public static class FsmValueCopy
{
    /// <summary>False when the kinds differ; the target is then left as it was.</summary>
    public static bool Copy(FsmVariable from, FsmVariable to)
    {
        // A value of any kind stands for the typed variable behind it.
        if (from is FsmVar { Variable: { } source })
        {
            return Copy(source, to);
        }

        if (to is FsmVar { Variable: { } target })
        {
            return Copy(from, target);
        }

        return from.CopyValueTo(to);
    }
}
