using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// Turns the pause layer of the scene's time scale on or off: game time stands still while paused
/// (real-time waits and the HUD go on), and resuming gives back exactly the speed that lay under it.
/// </summary>
public sealed class SetTimePaused : FsmAction
{
    public FsmBool paused = new();

    public override void Reset() => paused = true;

    public override void OnEnter()
    {
        Scene.TimeScales.Paused = paused.Value;
        Finish();
    }
}
