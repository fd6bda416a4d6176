using System.Runtime.CompilerServices;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.StateMachines;

/// <summary>
/// Event delivery and stepping. One loop (<see cref="Process"/>) does all the work, so chains of
/// state changes never deepen the call stack. Events sent while the machine is busy wait in a queue
/// in segments: the events raised by the step that just ran come first, and the events that were
/// already waiting when a state change happened are held until the new state's actions have all been
/// entered. That is the order in which the sends would be handled if each were handled on the spot.
/// The active state's actions and transitions are kept in fields, and the queue is allocated only
/// when something has to wait, so the common paths touch little memory.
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
    private FsmAction[] _active = [];
    private int[] _activeEvents = [];
    private int[] _activeTargets = [];
    private int[] _globalEvents = [];
    private int[] _globalTargets = [];
    private int _entrySerial;
    private int _enterCursor;
    private int _unfinished;
    private bool _finishedRaised;
    private bool _busy;
    private int _guardCount;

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
        _globalEvents = _definition.GlobalTransitionEvents;
        _globalTargets = _definition.GlobalTransitionTargets;
        Begin(static m => m.EnterState(m._definition!.StartIndex, null));
    }

    /// <summary>Delivers an event now, or after the running step when the machine is busy.</summary>
    internal void Receive(FsmEvent fsmEvent)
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

        // Not busy, so nothing is waiting: deliver on the spot, and do nothing at all for an event
        // the active state does not handle (most broadcasts, for most machines).
        var target = FindTransition(fsmEvent.Id);
        if (target < 0 || !IsLive)
        {
            return;
        }

        _busy = true;
        _guardCount = 0;
        try
        {
            ChangeState(target, fsmEvent);
            Process();
        }
        finally
        {
            EndBusy();
        }
    }

    /// <summary>The per-frame step: every entered, unfinished action with a per-frame step, in order.</summary>
    internal void Step()
    {
        if (_busy || _current < 0)
        {
            return;
        }

        _busy = true;
        _guardCount = 0;
        try
        {
            var serial = _entrySerial;
            var actions = _active;
            var entered = _enterCursor;
            for (var i = 0; i < entered; i++)
            {
                var action = actions[i];
                if (!action.NeedsUpdate)
                {
                    continue;
                }

                try
                {
                    action.OnUpdate();
                }
                catch (Exception e)
                {
                    Fault(action, nameof(FsmAction.OnUpdate), e);
                }

                if (_pendingCount > 0)
                {
                    Process();
                }

                if (serial != _entrySerial || !IsLive)
                {
                    return;
                }
            }

            if (_unfinished == 0 && !_finishedRaised)
            {
                Process();
            }
        }
        finally
        {
            EndBusy();
        }
    }

    internal void ActionFinished(FsmAction action)
    {
        if (_current >= 0 && ReferenceEquals(action.State, _definition!.States[_current]))
        {
            _unfinished--;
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

            var actions = _active;
            if (_enterCursor < actions.Length)
            {
                var action = actions[_enterCursor++];
                try
                {
                    action.OnEnter();
                }
                catch (Exception e)
                {
                    Fault(action, nameof(FsmAction.OnEnter), e);
                }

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
        var events = _activeEvents;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i] == eventId)
            {
                return _activeTargets[i];
            }
        }

        events = _globalEvents;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i] == eventId)
            {
                return _globalTargets[i];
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

        // Events still waiting in this segment are held until the new state is entered. With none
        // waiting, remembering the segment would change nothing, so it is skipped.
        if (_pendingCount > _segmentStart)
        {
            if (_held is null || _heldCount == _held.Length)
            {
                Array.Resize(ref _held, Math.Max(4, _heldCount * 2));
            }

            _held[_heldCount++] = _segmentStart;
            _segmentStart = _pendingCount;
        }

        EnterState(target, cause);
    }

    private void ExitState()
    {
        if (_current < 0)
        {
            return;
        }

        var actions = _active;
        var entered = _enterCursor;
        _enterCursor = actions.Length;
        for (var i = 0; i < entered; i++)
        {
            try
            {
                actions[i].OnExit();
            }
            catch (Exception e)
            {
                Fault(actions[i], nameof(FsmAction.OnExit), e);
            }
        }
    }

    /// <summary>Makes <paramref name="index"/> the active state; its actions are entered by <see cref="Process"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnterState(int index, FsmEvent? cause)
    {
        var from = _current;
        var state = _definition!.States[index];
        _current = index;
        _active = _actions[index];
        _activeEvents = state.TransitionEvents;
        _activeTargets = state.TransitionTargets;
        _entrySerial++;
        _enterCursor = 0;
        _finishedRaised = false;
        var actions = _active;
        _unfinished = actions.Length;
        for (var i = 0; i < actions.Length; i++)
        {
            actions[i].BeginStay();
        }

        if (_system?.Trace is not null)
        {
            TraceStateChange(from, state, cause);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TraceStateChange(int from, FsmStateDefinition state, FsmEvent? cause) =>
        _system!.Trace!.StateChanged(Scene.Time.FrameCount, this, from >= 0 ? _definition!.States[from].Name : null, state.Name, cause?.Name);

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
        _enterCursor = _active.Length;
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

    private void Fault(FsmAction action, string step, Exception e) =>
        Log.Error($"state machine {DisplayName}, state \"{ActiveStateName}\", action {action}: {step} failed: {e}", this);
}
