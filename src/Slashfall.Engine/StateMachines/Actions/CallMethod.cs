using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Actions.Members;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// Calls a public method of a component by name, with arguments taken from machine values and the
/// result stored in one. The method is found and compiled once, when the machine loads; a missing
/// component on the object at call time does nothing (with one warning).
/// </summary>
public sealed class CallMethod : FsmAction
{
    public FsmOwnerDefault gameObject = new();

    /// <summary>The component type's name ("HeroKnife"), or its full name if two types share it.</summary>
    public string component = "";

    public string method = "";

    public FsmVar[] parameters = [];

    public FsmVar storeResult = new();

    public bool everyFrame;

    [SceneField]
    private ComponentCall? _call;

    private ComponentFinder _finder;
    private bool _warned;

    public override void Reset()
    {
        gameObject = FsmOwnerDefault.Owner();
        component = "";
        method = "";
        parameters = [];
        storeResult = new FsmVar { source = FsmValueSource.None };
        everyFrame = false;
    }

    public override void OnLoad(FsmLoadContext context) =>
        _call = ComponentCall.Resolve(context, component, method, parameters, storeResult);

    public override void OnEnter()
    {
        Call();
        if (!everyFrame)
        {
            Finish();
        }
    }

    public override void OnUpdate() => Call();

    private void Call()
    {
        var call = _call!;
        var target = _finder.Find(gameObject.Resolve(this), call.ComponentType);
        if (target is null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"state machine {Machine.DisplayName}: CallMethod {component}.{method}: no {component} on {gameObject.Resolve(this)?.Name ?? "a missing object"}", Machine);
            }

            return;
        }

        call.Invoke(target, parameters, storeResult);
    }
}
