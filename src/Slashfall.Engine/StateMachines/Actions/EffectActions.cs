using Slashfall.Engine.Effects;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Switches the scene's camera shake on or off (the settings screen's "reduce shake").</summary>
public sealed class SetCameraShake : FsmAction
{
    public FsmBool enabled = new();

    public override void Reset() => enabled = true;

    public override void OnEnter()
    {
        CameraShake.Of(Scene).Enabled = enabled.Value;
        Finish();
    }
}
