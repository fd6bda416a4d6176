namespace Slashfall.Engine.StateMachines.Variables;

/// <summary>The kinds of value a state-machine variable can hold.</summary>
public enum VariableType
{
    Float,
    Int,
    Bool,
    String,
    Vector3,
    Quaternion,
    Color,
    GameObject,
    Object,
    Array,
}

/// <summary>Where a state-machine value takes its value from.</summary>
public enum FsmValueSource
{
    /// <summary>The value is stored in the field itself (a constant typed into the machine, or a declared variable).</summary>
    Constant,

    /// <summary>The field refers to a named variable of its own machine.</summary>
    Variable,

    /// <summary>The field refers to a named global variable shared by every machine of the scene.</summary>
    Global,

    /// <summary>Not used: actions skip a none output and treat a none input as absent.</summary>
    None,
}
