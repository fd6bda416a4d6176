using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Waits a number of seconds of game time (or of real time), then finishes and sends <see cref="finishEvent"/>.</summary>
public sealed class Wait : FsmAction
{
    public FsmFloat time = new();

    /// <summary>Count real seconds, unaffected by slow motion and pauses.</summary>
    public bool realTime;

    public FsmEvent? finishEvent;

    private double _startedAt;

    public override void Reset()
    {
        time = 1f;
        realTime = false;
        finishEvent = null;
    }

    public override void OnEnter()
    {
        _startedAt = Now;
        if (time.Value <= 0f)
        {
            Done();
        }
    }

    public override void OnUpdate()
    {
        if (Now - _startedAt >= time.Value - 1e-6)
        {
            Done();
        }
    }

    private double Now => realTime ? Time.UnscaledTime : Time.Time;

    private void Done()
    {
        Finish();
        SendEvent(finishEvent);
    }
}
