namespace Slashfall.Engine.StateMachines;

/// <summary>
/// A machine definition that cannot be used: names the file (or the definition), the place inside
/// it as a JSON path ("$.states.Idle.actions[0].time") and what was expected there.
/// </summary>
public sealed class StateMachineLoadException : Exception
{
    public StateMachineLoadException(string origin, string jsonPath, string problem)
        : base($"{origin}: {jsonPath}: {problem}")
    {
        Origin = origin;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public StateMachineLoadException()
    {
    }

    public StateMachineLoadException(string message)
        : base(message)
    {
    }

    public StateMachineLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The file path, or the definition's name when it was not loaded from a file.</summary>
    public string Origin { get; } = "";

    public string JsonPath { get; } = "$";

    public string Problem { get; } = "";
}
