using Slashfall.Engine.StateMachines.Actions.Members;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// Calls a public method of a component by name, with arguments taken from machine values and the
/// result stored in one. The method is found and compiled once, when the machine loads; a missing
/// component on the object at call time does nothing (with one warning).
/// </summary>
public sealed class CallMethod : ComponentMemberAction
{
    public string method = "";

    public FsmVar[] parameters = [];

    public FsmVar storeResult = new();

    [SceneField]
    private ComponentCall? _call;

    public override void Reset()
    {
        base.Reset();
        method = "";
        parameters = [];
        storeResult = new FsmVar { source = FsmValueSource.None };
    }

    public override void OnLoad(FsmLoadContext context) =>
        _call = ComponentCall.Resolve(context, component, method, parameters, storeResult);

    protected override void Act()
    {
        var call = _call!;
        if (FindTarget(call.ComponentType, method) is { } target)
        {
            call.Invoke(target, parameters, storeResult);
        }
    }
}
