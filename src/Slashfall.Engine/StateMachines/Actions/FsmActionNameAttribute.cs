namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>The name machine files use for an action type, when it differs from the class name.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class FsmActionNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
