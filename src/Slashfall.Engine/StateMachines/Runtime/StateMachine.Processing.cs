using System.Runtime.CompilerServices;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// Event delivery and stepping. One loop (<see cref="Process"/>) does all the work, so chains of
/// state changes never deepen the call stack. Events sent while the machine is busy wait in a queue
/// in segments: the events raised by the step that just ran come first, and the events that were
/// already waiting when a state change happened are held until the new state's actions have all been
/// entered. That is the order in which the sends would be handled if each were handled on the spot.
/// The active state's actions and transition table are found by the state's index (a change of
/// state writes one number, not two references), and the queue is allocated only when something has
/// to wait, so the common paths (an event reaching an idle machine, a frame step) touch little memory
/// and take no detours.
/// </summary>
public sealed partial class StateMachine
{
    private PendingEvent[]? _pending;
    private int _pendingCount;
    private int[]? _held;
    private int _heldCount;
    private int _segmentStart;
    private FsmEventData? _deliveryData;
    private FsmEventData? _eventData;

    private int _current = -1;
    private int _entrySerial;
    private int _enterCursor;
    private int _unfinished;
    private bool _finishedRaised;
    private bool _busy;
    private int _guardCount;

    // States (the first 32) some of whose actions may still say they finished, from an earlier stay.
    private uint _finishedStates;

    /// <summary>Where the system keeps this machine (its creation order), or -1 when it is not registered.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Where the machine's run of frame steps starts in the system's list, or -1 when it has none.</summary>
    internal int StepStart { get; set; } = -1;

    /// <summary>
    /// Slots in the run: the most actions with a per-frame step that one state has, at least one.
    /// When every action of the state has finished, the last slot asks for "FINISHED".
    /// </summary>
    internal int StepLength { get; private set; } = 1;


    /// <summary>Number of times a state has been entered; a state entered again counts again.</summary>
    public int StateEntries => _entrySerial;

    /// <summary>Enters the start state if the machine has not started yet.</summary>
    internal void EnsureStarted()
    {
        if (_started || _definition is null || !IsLive)
        {
            return;
        }

        _started = true;
        Begin(static m => m.EnterState(m._definition!.StartIndex, null));
    }

    /// <summary>Delivers an event now, or after the running step when the machine is busy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Receive(FsmEvent fsmEvent)
    {
        // Started, idle and active, so nothing is waiting: deliver on the spot, and do nothing at
        // all for an event the active state does not handle (most broadcasts, for most machines).
        if (_started && !_busy && IsLive)
        {
            var target = FindTransition(fsmEvent.Id);
            if (target >= 0)
            {
                DeliverNow(target, fsmEvent);
            }

            return;
        }

        ReceiveSlow(fsmEvent);
    }

    /// <summary>An event for later: sent while one of the machine's actions runs its frame step.</summary>
    internal void Wait(FsmEvent fsmEvent) => Enqueue(new PendingEvent(fsmEvent, -1, System.EventData));

    /// <summary>Receiving before the start, while busy or while inactive.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ReceiveSlow(FsmEvent fsmEvent)
    {
        if (!_started)
        {
            if (_definition is null || !IsLive)
            {
                return;
            }

            EnsureStarted();
        }

        if (_busy)
        {
            Enqueue(new PendingEvent(fsmEvent, -1, System.EventData));
            return;
        }

        var target = FindTransition(fsmEvent.Id);
        if (target >= 0 && IsLive)
        {
            DeliverNow(target, fsmEvent);
        }
    }

    /// <summary>
    /// Delivers what an action's frame step left waiting. Returns true when the machine's other
    /// frame steps are void: it changed state, or it stopped being active.
    /// </summary>
    internal bool DeliverAfterStep()
    {
        var serial = _entrySerial;
        _busy = true;
        _guardCount = 0;
        try
        {
            Process();
        }
        finally
        {
            EndBusy();
        }

        return serial != _entrySerial || !IsLive;
    }

    /// <summary>An action's frame step threw: the fault is reported, and the machine carries on.</summary>
    internal void StepFailed(FsmAction? action, Exception e) => Fault(action, nameof(FsmAction.OnUpdate), e);

    /// <summary>
    /// The action whose frame step takes slot <paramref name="index"/> of the machine's run in the
    /// active state (the last slot may be the "FINISHED" check), or null.
    /// </summary>
    internal FsmAction? StepActionAt(int index)
    {
        if (_current < 0)
        {
            return null;
        }

        foreach (var action in _actions[_current])
        {
            if (action.UpdatingIndex == index)
            {
                return action;
            }
        }

        return index == StepLength - 1 ? _finishedCheck : null;
    }

    /// <summary>Gives the machine's entered, unfinished actions their frame-step slots back (it is active again).</summary>
    private void RetakeSteps()
    {
        var system = _system;
        if (system is null || _current < 0)
        {
            return;
        }

        var actions = _actions[_current];
        for (var i = 0; i < _enterCursor && i < actions.Length; i++)
        {
            var action = actions[i];
            if (action.UpdatingIndex >= 0 && !action.Finished)
            {
                system.SetStep(this, action.UpdatingIndex, action);
            }
        }

        if (_unfinished == 0 && !_finishedRaised)
        {
            system.SetStep(this, StepLength - 1, _finishedCheck ??= new FinishedCheck(this));
        }
    }

    /// <summary>The frame step of the last slot: "FINISHED" once every action of the state has finished.</summary>
    internal void RaiseFinishedIfDue()
    {
        _system!.ClearStep(this, StepLength - 1, _finishedCheck!);
        if (_current < 0 || _unfinished != 0 || _finishedRaised)
        {
            return;
        }

        _busy = true;
        _guardCount = 0;
        try
        {
            Process();
        }
        finally
        {
            EndBusy();
        }
    }

    internal void ActionFinished(FsmAction action)
    {
        if (action.StateIndex < 32)
        {
            _finishedStates |= 1u << action.StateIndex;
        }

        // Once the last one finishes, "FINISHED" is raised right after the step running now, if it
        // is one of this machine's, or else at the machine's turn in the next frame step (unless a
        // delivery running now does it first).
        if (action.StateIndex != _current)
        {
            return;
        }

        if (action.UpdatingIndex >= 0)
        {
            _system?.ClearStep(this, action.UpdatingIndex, action);
        }

        if (--_unfinished == 0 && _system is { } system && !system.AskAfterStep(this))
        {
            system.SetStep(this, StepLength - 1, _finishedCheck ??= new FinishedCheck(this));
        }
    }

    private void Restart() => Begin(static m =>
    {
        m.ClearQueue();
        m.ExitState();
        m.EnterState(m._definition!.StartIndex, null);
    });

    private void Begin(Action<StateMachine> enter)
    {
        _busy = true;
        _guardCount = 0;
        try
        {
            enter(this);
            Process();
        }
        finally
        {
            EndBusy();
        }
    }

    private void EndBusy()
    {
        _busy = false;
        _eventData = null;
    }

    private void Process()
    {
        while (true)
        {
            if (!IsLive)
            {
                ClearQueue();
                return;
            }

            if (_pendingCount > _segmentStart)
            {
                var pending = _pending![_segmentStart];
                RemovePendingAt(_segmentStart);
                Deliver(pending);
                continue;
            }

            var actions = _actions[_current];
            if (_enterCursor < actions.Length)
            {
                EnterActions(actions);
                continue;
            }

            if (_unfinished == 0 && !_finishedRaised)
            {
                _finishedRaised = true;
                Enqueue(new PendingEvent(FsmEvent.Finished, _entrySerial, null));
                continue;
            }

            // The active state is fully entered: release what was waiting before it.
            if (_heldCount == 0)
            {
                return;
            }

            _segmentStart = _held![--_heldCount];
        }
    }

    private void Deliver(in PendingEvent pending)
    {
        if (pending.EntrySerial >= 0 && pending.EntrySerial != _entrySerial)
        {
            return;
        }

        if (pending.HasData)
        {
            _deliveryData ??= new FsmEventData();
            pending.CopyTo(_deliveryData);
            _eventData = _deliveryData;
        }
        else
        {
            _eventData = null;
        }

        var target = FindTransition(pending.Event.Id);
        if (target >= 0)
        {
            ChangeState(target, pending.Event);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int FindTransition(int eventId)
    {
        var table = _transitions[_current];
        for (var i = 1; i < table.Length; i += 2)
        {
            if (table[i - 1] == eventId)
            {
                return table[i];
            }
        }

        return -1;
    }

    /// <summary>Leaves the active state and makes <paramref name="target"/> active; events waiting now wait for its entry.</summary>
    private void ChangeState(int target, FsmEvent cause)
    {
        if (!Guard())
        {
            return;
        }

        ExitState();
        HoldWaiting();
        EnterState(target, cause);
    }

    /// <summary>
    /// Events still waiting in this segment are held until the new state is entered. With none
    /// waiting, remembering the segment would change nothing, so it is skipped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void HoldWaiting()
    {
        if (_pendingCount > _segmentStart)
        {
            HoldSegment();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void HoldSegment()
    {
        if (_held is null || _heldCount == _held.Length)
        {
            Array.Resize(ref _held, Math.Max(4, _heldCount * 2));
        }

        _held[_heldCount++] = _segmentStart;
        _segmentStart = _pendingCount;
    }

    private void ExitState()
    {
        if (_current < 0)
        {
            return;
        }

        var actions = _actions[_current];
        var entered = _enterCursor;
        _enterCursor = actions.Length;
        ExitActions(actions, 0, entered);

        _system?.ClearSteps(this);
    }

    /// <summary>Makes <paramref name="index"/> the active state; its actions are entered by <see cref="Process"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnterState(int index, FsmEvent? cause) => EnterState(index, _actions[index], cause);

    /// <summary>Makes <paramref name="index"/>, whose actions are <paramref name="actions"/>, the active state.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnterState(int index, FsmAction[] actions, FsmEvent? cause)
    {
        var from = _current;
        _current = index;
        _entrySerial++;
        _enterCursor = 0;
        _finishedRaised = false;
        _unfinished = actions.Length;
        if (index >= 32)
        {
            BeginStay(actions);
        }
        else if ((_finishedStates & (1u << index)) != 0)
        {
            _finishedStates &= ~(1u << index);
            BeginStay(actions);
        }

        if (System.Trace is not null)
        {
            TraceStateChange(from, index, cause);
        }
    }

    /// <summary>A new stay: no action of the state has finished in it yet.</summary>
    private static void BeginStay(FsmAction[] actions)
    {
        for (var i = 0; i < actions.Length; i++)
        {
            actions[i].BeginStay();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TraceStateChange(int from, int to, FsmEvent? cause)
    {
        var states = _definition!.States;
        _system!.Trace!.StateChanged(Scene.Time.FrameCount, this, from >= 0 ? states[from].Name : null, states[to].Name, cause?.Name);
    }

    private void Enqueue(in PendingEvent pending)
    {
        if (_pending is null || _pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, Math.Max(4, _pendingCount * 2));
        }

        _pending[_pendingCount++] = pending;
    }

    private void RemovePendingAt(int index)
    {
        var pending = _pending!;
        _pendingCount--;
        if (index < _pendingCount)
        {
            Array.Copy(pending, index + 1, pending, index, _pendingCount - index);
        }

        pending[_pendingCount] = default;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Guard() => ++_guardCount <= MaxTransitionsWithoutWaiting || GuardTripped();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool GuardTripped()
    {
        Log.Error($"state machine {DisplayName}: more than {MaxTransitionsWithoutWaiting} state changes without waiting, stopped in state \"{ActiveStateName}\"; its waiting events are dropped", this);
        ClearQueue();
        _enterCursor = _actions[_current].Length;
        _finishedRaised = true;
        return false;
    }

    private void ClearQueue()
    {
        if (_pending is not null)
        {
            Array.Clear(_pending, 0, _pendingCount);
        }

        _pendingCount = 0;
        _heldCount = 0;
        _segmentStart = 0;
    }

    // An action that throws is reported and the machine carries on with the next step. One guarded
    // region covers a whole run of steps, so the common case (nothing throws) pays for no region
    // per action; a fault leaves the region, and the loop goes back in after the faulty action.

    /// <summary>
    /// Enters the state's actions in order until all are entered, one of them left an event waiting,
    /// or the machine stopped being active; <see cref="Process"/> deals with those first.
    /// </summary>
    private void EnterActions(FsmAction[] actions)
    {
        while (true)
        {
            var action = actions[_enterCursor];
            try
            {
                while (true)
                {
                    _enterCursor++;
                    action.OnEnter();
                    TakeStep(action);
                    if (_pendingCount > _segmentStart || !IsLive || _enterCursor >= actions.Length)
                    {
                        return;
                    }

                    action = actions[_enterCursor];
                }
            }
            catch (Exception e)
            {
                Fault(action, nameof(FsmAction.OnEnter), e);
            }

            TakeStep(action);
            if (_pendingCount > _segmentStart || !IsLive || _enterCursor >= actions.Length)
            {
                return;
            }
        }
    }

    /// <summary>An entered action with work each frame takes its slot, unless it is already done.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TakeStep(FsmAction action)
    {
        if (action.UpdatingIndex >= 0 && !action.Finished && action.StateIndex == _current)
        {
            _system?.SetStep(this, action.UpdatingIndex, action);
        }
    }

    /// <summary>Runs the on-exit step of the actions from <paramref name="start"/> up to <paramref name="entered"/>, in order.</summary>
    private void ExitActions(FsmAction[] actions, int start, int entered)
    {
        var i = start;
        while (i < entered)
        {
            try
            {
                for (; i < entered; i++)
                {
                    actions[i].OnExit();
                }
            }
            catch (Exception e)
            {
                Fault(actions[i], nameof(FsmAction.OnExit), e);
                i++;
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Fault(FsmAction? action, string step, Exception e) =>
        Log.Error($"state machine {DisplayName}, state \"{ActiveStateName}\", action {action}: {step} failed: {e}", this);
}
