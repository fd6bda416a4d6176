using Slashfall.Engine.StateMachines.Actions.Members;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Shared part of reading and writing a component's public field or property by name.</summary>
public abstract class ComponentPropertyAction : ComponentMemberAction
{
    /// <summary>The public field or property ("Position", "_direction").</summary>
    public string property = "";

    /// <summary>The value written, or the variable that receives the value read.</summary>
    public FsmVar value = new();

    [SceneField]
    private ComponentMemberAccess? _access;

    /// <summary>True: copy the value into the member; false: copy the member into the value.</summary>
    protected abstract bool Writes { get; }

    public override void Reset()
    {
        base.Reset();
        property = "";
        value = new FsmVar { source = FsmValueSource.None };
    }

    public override void OnLoad(FsmLoadContext context) =>
        _access = ComponentMemberAccess.Resolve(context, component, property, value, Writes);

    protected override void Act()
    {
        var access = _access!;
        if (FindTarget(access.ComponentType, property) is { } target)
        {
            access.Copy(target, value);
        }
    }
}

/// <summary>Reads a component's public field or property into a variable.</summary>
public sealed class GetProperty : ComponentPropertyAction
{
    protected override bool Writes => false;
}

/// <summary>Writes a value into a component's public field or property.</summary>
public sealed class SetProperty : ComponentPropertyAction
{
    protected override bool Writes => true;
}
