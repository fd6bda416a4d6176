namespace Slashfall.Engine.StateMachines;

/// <summary>
/// The frame step. Every machine owns a run of slots in one flat list, in creation order: one slot
/// per action with a per-frame step that its busiest state has, and a last slot that asks for
/// "FINISHED". A machine fills its slots as it enters those actions and clears them when they finish
/// or the state is left, so the frame walks one array of the actions that have work, and a machine
/// that waits on events alone costs it a few empty slots. A machine holds its slots only while it
/// is active, so the walk asks nothing of the machine itself. The system, not the machine, knows
/// whose step is running: what is sent to that machine meanwhile waits until the step returns.
/// </summary>
public sealed partial class StateMachineSystem
{
    private FsmAction?[] _steps = new FsmAction?[64];
    private int _stepCount;

    // The machine whose action is running its frame step, and whether something was sent to it.
    private StateMachine? _stepping;
    private bool _steppingGotEvents;

    /// <summary>One frame of every active machine, in creation order.</summary>
    public void StepAll()
    {
        // Machines created during the walk wait for the next frame; their slots lie past the end.
        var end = _stepCount;
        if (_stepping is not null)
        {
            // Asked from inside a frame step: the frame is already being stepped.
            return;
        }

        _walking++;
        try
        {
            var next = 0;
            while (next < end)
            {
                next = WalkSteps(next, end);
            }
        }
        finally
        {
            _stepping = null;
            EndWalk();
        }
    }

    /// <summary>
    /// Runs the steps in [<paramref name="start"/>, <paramref name="end"/>); returns where to go on
    /// from, which is <paramref name="end"/> unless an action threw.
    /// </summary>
    private int WalkSteps(int start, int end)
    {
        var i = start;
        FsmAction? action = null;
        try
        {
            for (; i < end; i++)
            {
                // Read afresh: a step may add machines, and with them a larger list.
                action = _steps[i];
                if (action is null)
                {
                    continue;
                }

                _stepping = action.Machine;
                action.OnUpdate();
                if (_steppingGotEvents && AfterStep())
                {
                    // The state changed or the machine stopped: the rest of its run is not for this frame.
                    i = action.Machine.StepStart + action.Machine.StepLength - 1;
                }
            }

            return end;
        }
        catch (Exception e)
        {
            var machine = action!.Machine;
            machine.StepFailed(action, e);
            return AfterStep() ? machine.StepStart + machine.StepLength : i + 1;
        }
    }

    /// <summary>Ends the running step and delivers what it was sent; true when the machine's other steps are void.</summary>
    private bool AfterStep()
    {
        var machine = _stepping;
        _stepping = null;
        if (machine is null || !_steppingGotEvents)
        {
            return false;
        }

        _steppingGotEvents = false;
        return machine.DeliverAfterStep();
    }

    /// <summary>True when <paramref name="machine"/> is running a frame step; what it is sent then waits.</summary>
    internal bool IsStepping(StateMachine machine) => ReferenceEquals(_stepping, machine);

    /// <summary>Delivers to a machine, or has the event wait when the machine is running its frame step.</summary>
    private void Deliver(StateMachine machine, FsmEvent fsmEvent)
    {
        if (ReferenceEquals(_stepping, machine))
        {
            machine.Wait(fsmEvent);
            _steppingGotEvents = true;
            return;
        }

        machine.Receive(fsmEvent);
    }

    /// <summary>Puts <paramref name="action"/> (or nothing) in slot <paramref name="index"/> of the machine's run.</summary>
    internal void SetStep(StateMachine machine, int index, FsmAction? action)
    {
        // An inactive machine gives up its slots; it takes them back when it is active again.
        if (machine.StepStart >= 0 && (action is null || machine.IsLive))
        {
            _steps[machine.StepStart + index] = action;
        }
    }

    /// <summary>Empties slot <paramref name="index"/> of the machine's run if it still holds <paramref name="action"/>.</summary>
    internal void ClearStep(StateMachine machine, int index, FsmAction action)
    {
        if (machine.StepStart >= 0 && ReferenceEquals(_steps[machine.StepStart + index], action))
        {
            _steps[machine.StepStart + index] = null;
        }
    }

    /// <summary>Empties the machine's whole run (a state was left).</summary>
    internal void ClearSteps(StateMachine machine)
    {
        if (machine.StepStart >= 0)
        {
            Array.Clear(_steps, machine.StepStart, machine.StepLength);
        }
    }

    private void ReserveSteps(StateMachine machine)
    {
        var needed = _stepCount + machine.StepLength;
        if (needed > _steps.Length)
        {
            Array.Resize(ref _steps, Math.Max(needed, _steps.Length * 2));
        }

        machine.StepStart = _stepCount;
        _stepCount = needed;
    }

    private void ReleaseSteps(StateMachine machine)
    {
        ClearSteps(machine);
        machine.StepStart = -1;
    }

    /// <summary>Moves the run of a machine that stays down to <paramref name="write"/>; returns the slot after it.</summary>
    private int MoveSteps(StateMachine machine, int write)
    {
        var start = machine.StepStart;
        if (start != write)
        {
            Array.Copy(_steps, start, _steps, write, machine.StepLength);
            machine.StepStart = write;
        }

        return write + machine.StepLength;
    }
}
