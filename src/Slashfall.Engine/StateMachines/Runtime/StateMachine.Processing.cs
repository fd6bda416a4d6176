using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.StateMachines;

/// <summary>
/// Event delivery and stepping. One loop (<see cref="Process"/>) does all the work, so chains of
/// state changes never deepen the call stack. Events sent while the machine is busy wait in a queue
/// in segments: the events raised by the step that just ran come first, and the events that were
/// already waiting when a state change happened are held until the new state's actions have all been
/// entered. That is the order in which the sends would be handled if each were handled on the spot.
/// </summary>
public sealed partial class StateMachine
{
    private readonly List<PendingEvent> _queue = [];
    private readonly List<int> _heldSegments = [];
    private readonly FsmEventData _deliveryData = new();
    private FsmEventData? _eventData;
    private int _segmentStart;
    private int _current = -1;
    private int _entrySerial;
    private int _enterCursor;
    private int _unfinished;
    private bool _finishedRaised;
    private bool _busy;
    private int _guardFrame = -1;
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
        RunBusy(static m =>
        {
            m.EnterState(m._definition!.StartIndex, null);
            m.Process();
        });
    }

    /// <summary>Delivers an event now, or after the running step when the machine is busy.</summary>
    internal void Receive(FsmEvent fsmEvent)
    {
        if (_definition is null || !IsLive)
        {
            return;
        }

        EnsureStarted();
        if (_busy)
        {
            _queue.Add(new PendingEvent(fsmEvent, -1, System.EventData));
            return;
        }

        _queue.Add(new PendingEvent(fsmEvent, -1, null));
        RunBusy(static m => m.Process());
    }

    /// <summary>The per-frame step: every entered, unfinished action with a per-frame step, in order.</summary>
    internal void Step()
    {
        if (!_started || _busy || _current < 0)
        {
            return;
        }

        _busy = true;
        try
        {
            var serial = _entrySerial;
            var actions = _actions[_current];
            var entered = _enterCursor;
            for (var i = 0; i < entered; i++)
            {
                var action = actions[i];
                if (action.Finished || !action.TypeInfo.HasUpdate)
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

                if (_queue.Count > 0)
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

    private void Restart()
    {
        RunBusy(static m =>
        {
            m.ClearQueue();
            m.ExitState();
            m.EnterState(m._definition!.StartIndex, null);
            m.Process();
        });
    }

    private void RunBusy(Action<StateMachine> work)
    {
        _busy = true;
        try
        {
            work(this);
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

            if (_queue.Count > _segmentStart)
            {
                var pending = _queue[_segmentStart];
                _queue.RemoveAt(_segmentStart);
                Deliver(pending);
                continue;
            }

            var actions = _actions[_current];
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
                _queue.Add(new PendingEvent(FsmEvent.Finished, _entrySerial, null));
                continue;
            }

            // The active state is fully entered: release what was waiting before it.
            if (_heldSegments.Count == 0)
            {
                return;
            }

            _segmentStart = _heldSegments[^1];
            _heldSegments.RemoveAt(_heldSegments.Count - 1);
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
            pending.CopyTo(_deliveryData);
            _eventData = _deliveryData;
        }
        else
        {
            _eventData = null;
        }

        var target = FindTransition(pending.Event.Id);
        if (target < 0)
        {
            return;
        }

        if (!Guard())
        {
            return;
        }

        ExitState();
        _heldSegments.Add(_segmentStart);
        _segmentStart = _queue.Count;
        EnterState(target, pending.Event);
    }

    private int FindTransition(int eventId)
    {
        var state = _definition!.States[_current];
        var events = state.TransitionEvents;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i] == eventId)
            {
                return state.TransitionTargets[i];
            }
        }

        events = _definition.GlobalTransitionEvents;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i] == eventId)
            {
                return _definition.GlobalTransitionTargets[i];
            }
        }

        return -1;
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
    private void EnterState(int index, FsmEvent? cause)
    {
        var from = _current;
        _current = index;
        _entrySerial++;
        _enterCursor = 0;
        _finishedRaised = false;
        var actions = _actions[index];
        _unfinished = actions.Length;
        foreach (var action in actions)
        {
            action.BeginStay();
        }

        System.Trace?.StateChanged(Scene.Time.FrameCount, this, from >= 0 ? _definition!.States[from].Name : null, _definition!.States[index].Name, cause?.Name);
    }

    private bool Guard()
    {
        var frame = Scene.Time.FrameCount;
        if (frame != _guardFrame)
        {
            _guardFrame = frame;
            _guardCount = 0;
        }

        if (++_guardCount <= MaxTransitionsPerFrame)
        {
            return true;
        }

        Log.Error($"state machine {DisplayName}: more than {MaxTransitionsPerFrame} state changes in one frame, stopped in state \"{ActiveStateName}\"; its waiting events are dropped", this);
        ClearQueue();
        _enterCursor = _actions[_current].Length;
        _finishedRaised = true;
        return false;
    }

    private void ClearQueue()
    {
        _queue.Clear();
        _heldSegments.Clear();
        _segmentStart = 0;
    }

    private void Fault(FsmAction action, string step, Exception e) =>
        Log.Error($"state machine {DisplayName}, state \"{ActiveStateName}\", action {action}: {step} failed: {e}", this);
}
