namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// The last frame-step slot of a machine: put there when the state's last action finishes, it
/// raises "FINISHED" at the machine's turn in the frame, so that stays in creation order too.
/// </summary>
internal sealed class FinishedCheck : FsmAction
{
    public FinishedCheck(StateMachine machine)
    {
        Machine = machine;
    }

    public override void OnUpdate() => Machine.RaiseFinishedIfDue();
}
