using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>Small helpers the physics-query actions share for their state-machine fields.</summary>
internal static class FsmOutputs
{
    /// <summary>Writes <paramref name="value"/> unless the output is none.</summary>
    public static void Store<T>(FsmValue<T> output, T value)
    {
        if (!output.IsNone)
        {
            output.Value = value;
        }
    }

    /// <summary>A field marked as not used.</summary>
    public static T None<T>()
        where T : FsmVariable, new() => new() { source = FsmValueSource.None };
}
