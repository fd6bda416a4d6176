using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Actions.Members;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// What the actions that reach a component's member by name share: the object and the component
/// type, found on each use (the last answer kept while the object stays the same), and one warning
/// the first time the object lacks the component.
/// </summary>
public abstract class ComponentMemberAction : FsmEveryFrameAction
{
    public FsmOwnerDefault gameObject = new();

    /// <summary>The component type's name ("HeroKnife", "Transform"), or its full name if two types share it.</summary>
    public string component = "";

    private ComponentFinder _finder;
    private bool _warned;

    public override void Reset()
    {
        gameObject = FsmOwnerDefault.Owner();
        component = "";
        everyFrame = false;
    }

    /// <summary>
    /// The first <paramref name="componentType"/> on the object, or null (warning once, naming
    /// <paramref name="member"/>) when the object is missing or has none.
    /// </summary>
    protected Component? FindTarget(Type componentType, string member)
    {
        var target = _finder.Find(gameObject.Resolve(this), componentType);
        if (target is null && !_warned)
        {
            _warned = true;
            Log.Warning($"state machine {Machine.DisplayName}: {GetType().Name} {component}.{member}: no {component} on {gameObject.Resolve(this)?.Name ?? "a missing object"}", Machine);
        }

        return target;
    }
}
