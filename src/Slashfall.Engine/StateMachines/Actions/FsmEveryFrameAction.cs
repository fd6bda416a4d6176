using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>
/// An action that does its work on entry and, with <see cref="everyFrame"/>, again every frame
/// without finishing; otherwise it finishes on entry.
/// </summary>
public abstract class FsmEveryFrameAction : FsmAction
{
    /// <summary>Repeat every frame and never finish on its own.</summary>
    public bool everyFrame;

    public override void OnEnter()
    {
        Act();
        if (!everyFrame)
        {
            Finish();
        }
    }

    public override void OnUpdate() => Act();

    /// <summary>The action's work, once per entry or once per frame.</summary>
    protected abstract void Act();
}
