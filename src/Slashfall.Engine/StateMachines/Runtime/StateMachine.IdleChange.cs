using System.Diagnostics;
using System.Runtime.CompilerServices;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// A state change of an idle machine: the common case of a broadcast, and of most sends. An idle
/// machine has nothing waiting, so the leave and the entry run straight through; only what the
/// actions leave behind (an event sent, a state finished, the machine stopped) goes to the general
/// loop. A throwing action is caught once for the whole change (by the broadcast, or by
/// <see cref="DeliverNow"/> for a single send) rather than around every action: the step running
/// and the position in it are kept in fields, and the change is taken up after the faulty action,
/// as if every action had its own guard.
/// </summary>
public sealed partial class StateMachine
{
    // Where a state change of an idle machine is, so that a fault is taken up there.
    private IdleStep _idleStep;
    private int _exitCursor;

    /// <summary>True while one of this machine's actions runs its exit or entry of an idle change.</summary>
    internal bool InIdleChange => _idleStep != IdleStep.None;

    /// <summary>Delivers an event to a machine that the broadcast found active and not in its frame step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ReceiveBroadcast(FsmEvent fsmEvent)
    {
        if (_started && !_busy)
        {
            var target = FindTransition(fsmEvent.Id);
            if (target >= 0)
            {
                ChangeFromIdle(target, fsmEvent);
            }

            return;
        }

        ReceiveSlow(fsmEvent);
    }

    /// <summary>A state change of an idle machine whose faults the caller catches (see <see cref="TakeUpFault"/>).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void ChangeFromIdle(int target, FsmEvent fsmEvent)
    {
        _busy = true;
        if (ChangeIdle(target, fsmEvent))
        {
            Settle();
        }
        else
        {
            // Nothing in an idle change sets the event data of a delivery.
            _busy = false;
        }
    }

    /// <summary>
    /// An action of this machine threw in its idle change for <paramref name="fsmEvent"/>: reports
    /// the fault and goes on after that action.
    /// </summary>
    internal void TakeUpFault(FsmEvent fsmEvent, Exception e)
    {
        try
        {
            if (GoOnAfterFault(FindTransition(fsmEvent.Id), fsmEvent, e))
            {
                _guardCount = 1;
                Process();
            }
        }
        finally
        {
            EndBusy();
        }
    }

    /// <summary>A state change of an idle machine, for a single send: the fault is caught here.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DeliverNow(int target, FsmEvent fsmEvent)
    {
        _busy = true;
        try
        {
            bool unsettled;
            try
            {
                unsettled = ChangeIdle(target, fsmEvent);
            }
            catch (Exception e) when (_idleStep != IdleStep.None)
            {
                unsettled = GoOnAfterFault(target, fsmEvent, e);
            }

            if (unsettled)
            {
                // This change counts; one change cannot trip the guard.
                _guardCount = 1;
                Process();
            }
        }
        finally
        {
            EndBusy();
        }
    }

    /// <summary>What an idle change left behind goes through the general loop; the change counts towards the guard.</summary>
    private void Settle()
    {
        try
        {
            _guardCount = 1;
            Process();
        }
        finally
        {
            EndBusy();
        }
    }

    /// <summary>
    /// Leaves the active state and enters <paramref name="target"/>. Returns true when the general
    /// loop has work: actions left to enter, events waiting, a state finished, or the machine
    /// stopped being active.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ChangeIdle(int target, FsmEvent fsmEvent)
    {
        Debug.Assert(_pendingCount == 0 && _segmentStart == 0 && _heldCount == 0, "an idle machine has nothing waiting");
        var states = _actions;
        var left = states[_current];

        // The entry count stays as it is until the exits are done, so that a fault can read it.
        var entered = _enterCursor;
        if (entered > 0)
        {
            _idleStep = IdleStep.Leaving;
            for (var i = 0; i < entered; i++)
            {
                _exitCursor = i;
                left[i].OnExit();
            }

            _idleStep = IdleStep.None;
        }

        _enterCursor = left.Length;

        var system = _system!;
        system.ClearSteps(this);
        if (_pendingCount != 0 || !IsLive)
        {
            // An exit sent this machine something (it waits for the entry) or stopped it: the
            // general loop takes the entry from here.
            HoldWaiting();
            EnterState(target, fsmEvent);
            return true;
        }

        var actions = states[target];
        EnterState(target, actions, fsmEvent);
        if (actions.Length == 0)
        {
            return true;
        }

        _idleStep = IdleStep.Entering;
        var cursor = 0;
        while (true)
        {
            var action = actions[cursor++];
            _enterCursor = cursor;
            action.OnEnter();
            if (_pendingCount != 0 || !IsLive)
            {
                TakeStep(action);
                break;
            }

            if (action.UpdatingIndex >= 0 && !action.Finished)
            {
                system.SetLiveStep(this, action.UpdatingIndex, action);
            }

            if (cursor == actions.Length)
            {
                break;
            }
        }

        _idleStep = IdleStep.None;
        return cursor < actions.Length || _pendingCount != 0 || _unfinished == 0 || !IsLive;
    }

    /// <summary>
    /// An action threw during <see cref="ChangeIdle"/>: the fault is reported, and the change goes on
    /// after that action. Returns true: the general loop takes it from there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool GoOnAfterFault(int target, FsmEvent fsmEvent, Exception e)
    {
        var step = _idleStep;
        _idleStep = IdleStep.None;
        if (step == IdleStep.Entering)
        {
            var action = _actions[_current][_enterCursor - 1];
            Fault(action, nameof(FsmAction.OnEnter), e);
            TakeStep(action);
            return true;
        }

        var left = _actions[_current];
        var entered = _enterCursor;
        _enterCursor = left.Length;
        Fault(left[_exitCursor], nameof(FsmAction.OnExit), e);
        ExitActions(left, _exitCursor + 1, entered);
        _system!.ClearSteps(this);
        HoldWaiting();
        EnterState(target, fsmEvent);
        return true;
    }

    private enum IdleStep : byte
    {
        None,
        Leaving,
        Entering,
    }
}
