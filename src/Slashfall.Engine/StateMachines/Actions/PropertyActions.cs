using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Actions.Members;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Shared part of reading and writing a component's public field or property by name.</summary>
public abstract class ComponentPropertyAction : FsmAction
{
    public FsmOwnerDefault gameObject = new();

    /// <summary>The component type's name ("Transform", "DirectionBehaviour").</summary>
    public string component = "";

    /// <summary>The public field or property ("Position", "_direction").</summary>
    public string property = "";

    /// <summary>The value written, or the variable that receives the value read.</summary>
    public FsmVar value = new();

    public bool everyFrame;

    [SceneField]
    private ComponentMemberAccess? _access;

    private ComponentFinder _finder;
    private bool _warned;

    /// <summary>True: copy the value into the member; false: copy the member into the value.</summary>
    protected abstract bool Writes { get; }

    public override void Reset()
    {
        gameObject = FsmOwnerDefault.Owner();
        component = "";
        property = "";
        value = new FsmVar { source = FsmValueSource.None };
        everyFrame = false;
    }

    public override void OnLoad(FsmLoadContext context) =>
        _access = ComponentMemberAccess.Resolve(context, component, property, value, Writes);

    public override void OnEnter()
    {
        Copy();
        if (!everyFrame)
        {
            Finish();
        }
    }

    public override void OnUpdate() => Copy();

    private void Copy()
    {
        var access = _access!;
        var target = _finder.Find(gameObject.Resolve(this), access.ComponentType);
        if (target is null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"state machine {Machine.DisplayName}: {GetType().Name} {component}.{property}: no {component} on {gameObject.Resolve(this)?.Name ?? "a missing object"}", Machine);
            }

            return;
        }

        access.Copy(target, value);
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
