using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.StateMachines.Actions;

/// <summary>Stores whether the remote configuration holds any value yet (its defaults count).</summary>
public sealed class IsRemoteConfigReady : FsmAction
{
    public FsmBool storeResult = new();

    public override void OnEnter()
    {
        storeResult.Value = RemoteConfigReading.IsReady(out _);
        Finish();
    }
}
