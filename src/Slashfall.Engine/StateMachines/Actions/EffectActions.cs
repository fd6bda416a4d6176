using Slashfall.Engine.Effects;

namespace Slashfall.Engine.StateMachines;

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
