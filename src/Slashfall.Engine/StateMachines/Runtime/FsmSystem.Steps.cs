using System.Runtime.CompilerServices;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Runtime;

/// <summary>
/// The frame step. Every machine owns a run of slots in one flat list, in creation order: one slot
/// per action with a per-frame step that its busiest state has (at least one); the last slot also
/// asks for "FINISHED" once every action has finished outside the machine's own step. A machine fills its slots as it enters those actions and clears them when they finish
/// or the state is left, so the frame walks one array of the actions that have work, and a machine
/// that waits on events alone costs it a few empty slots. A machine holds its slots only while it
/// is active, so the walk asks nothing of the machine itself. The system, not the machine, knows
/// whose step is running: what is sent to that machine meanwhile waits until the step returns.
/// </summary>
public sealed partial class FsmSystem
{
    private StepSlot[] _steps = new StepSlot[64];

    // The machine each slot belongs to, fixed while the machine is registered.
    private StateMachine?[] _stepOwners = new StateMachine?[64];
    private int _stepCount;

    // The slot whose action is running its frame step (-1: none), and whether its machine was sent
    // something meanwhile (or it finished its state). A number rather than the machine, so the walk
    // stores no reference.
    private int _stepping = -1;
    private bool _afterStepWork;

    // The slot whose waiting events are being delivered after its step, for a fault report.
    private int _deliveringAfter;

    /// <summary>One frame of every active machine, in creation order.</summary>
    public void StepAll()
    {
        // Machines created during the walk wait for the next frame; their slots lie past the end.
        var end = _stepCount;
        if (_stepping >= 0)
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
            _stepping = -1;
            EndWalk();
        }
    }

    /// <summary>
    /// Runs the steps in [<paramref name="start"/>, <paramref name="end"/>); returns where to go on
    /// from, which is <paramref name="end"/> unless an action threw. The fault is caught here, around
    /// the whole run, so the walk itself carries no guarded region and keeps its place in registers.
    /// </summary>
    private int WalkSteps(int start, int end)
    {
        try
        {
            return WalkUnguarded(start, end);
        }
        catch (Exception e)
        {
            // The slot whose step threw, or whose waiting events were being delivered after its step.
            var slot = _stepping >= 0 ? _stepping : _deliveringAfter;
            var machine = _stepOwners[slot];
            if (machine is null)
            {
                // The machine left the system during its own step: report the fault without it.
                _stepping = -1;
                _afterStepWork = false;
                Log.Error($"a state machine's frame step failed as its machine was removed: {e}");
                return slot + 1;
            }

            // A step that finished its action before it threw has emptied its slot already.
            machine.StepFailed(_steps[slot].Action ?? machine.StepActionAt(slot - machine.StepStart), e);
            return AfterStep() ? machine.StepStart + machine.StepLength : slot + 1;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int WalkUnguarded(int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            // Read afresh: a step may add machines, and with them a larger list.
            var action = _steps[i].Action;
            if (action is null)
            {
                continue;
            }

            _stepping = i;
            action.OnUpdate();
            if (_afterStepWork)
            {
                _deliveringAfter = i;
                if (AfterStep())
                {
                    // The state changed or the machine stopped: the rest of its run is not for this frame.
                    i = action.Machine.StepStart + action.Machine.StepLength - 1;
                }
            }
        }

        return end;
    }

    /// <summary>Ends the running step and delivers what it was sent; true when the machine's other steps are void.</summary>
    private bool AfterStep()
    {
        var slot = _stepping;
        _stepping = -1;
        if (slot < 0 || !_afterStepWork)
        {
            return false;
        }

        _afterStepWork = false;
        return _stepOwners[slot]!.DeliverAfterStep();
    }

    /// <summary>
    /// When <paramref name="machine"/> is running a frame step, has the walk deliver its waiting
    /// events and raise what its state owes right after the step, and returns true.
    /// </summary>
    internal bool AskAfterStep(StateMachine machine)
    {
        if (!IsStepping(machine))
        {
            return false;
        }

        _afterStepWork = true;
        return true;
    }

    /// <summary>True when <paramref name="machine"/> is running a frame step; what it is sent then waits.</summary>
    internal bool IsStepping(StateMachine machine) => _stepping >= 0 && ReferenceEquals(_stepOwners[_stepping], machine);

    /// <summary>Delivers to a machine, or has the event wait when the machine is running its frame step.</summary>
    private void Deliver(StateMachine machine, FsmEvent fsmEvent)
    {
        if (IsStepping(machine))
        {
            machine.Wait(fsmEvent);
            _afterStepWork = true;
            return;
        }

        machine.Receive(fsmEvent);
    }

    /// <summary>Puts <paramref name="action"/> (or nothing) in slot <paramref name="index"/> of the machine's run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetStep(StateMachine machine, int index, FsmAction? action)
    {
        // An inactive machine gives up its slots; it takes them back when it is active again.
        if (machine.StepStart >= 0 && (action is null || machine.IsLive))
        {
            _steps[machine.StepStart + index].Action = action;
        }
    }

    /// <summary>Puts <paramref name="action"/> in slot <paramref name="index"/> of the run of a machine known to be active.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetLiveStep(StateMachine machine, int index, FsmAction action)
    {
        if (machine.StepStart >= 0)
        {
            _steps[machine.StepStart + index].Action = action;
        }
    }

    /// <summary>Empties slot <paramref name="index"/> of the machine's run if it still holds <paramref name="action"/>.</summary>
    internal void ClearStep(StateMachine machine, int index, FsmAction action)
    {
        if (machine.StepStart >= 0 && ReferenceEquals(_steps[machine.StepStart + index].Action, action))
        {
            _steps[machine.StepStart + index].Action = null;
        }
    }

    /// <summary>Empties the machine's whole run (a state was left).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ClearSteps(StateMachine machine)
    {
        // Runs are short: a loop beats the call into Array.Clear.
        var start = machine.StepStart;
        if (start >= 0)
        {
            var steps = _steps;
            for (var i = start + machine.StepLength - 1; i >= start; i--)
            {
                steps[i].Action = null;
            }
        }
    }

    private void ReserveSteps(StateMachine machine)
    {
        var needed = _stepCount + machine.StepLength;
        if (needed > _steps.Length)
        {
            var length = Math.Max(needed, _steps.Length * 2);
            Array.Resize(ref _steps, length);
            Array.Resize(ref _stepOwners, length);
        }

        machine.StepStart = _stepCount;
        Array.Fill(_stepOwners, machine, _stepCount, machine.StepLength);
        _stepCount = needed;
    }

    private void ReleaseSteps(StateMachine machine)
    {
        ClearSteps(machine);
        if (machine.StepStart >= 0)
        {
            Array.Clear(_stepOwners, machine.StepStart, machine.StepLength);
        }

        machine.StepStart = -1;
    }

    /// <summary>Moves the run of a machine that stays down to <paramref name="write"/>; returns the slot after it.</summary>
    private int MoveSteps(StateMachine machine, int write)
    {
        var start = machine.StepStart;
        if (start != write)
        {
            Array.Copy(_steps, start, _steps, write, machine.StepLength);
            Array.Fill(_stepOwners, machine, write, machine.StepLength);
            machine.StepStart = write;
        }

        return write + machine.StepLength;
    }

    /// <summary>
    /// A slot of the list. Storing an action into an array of the abstract action type costs a type
    /// check per store (the array could be of a derived type); a field of a struct element needs none.
    /// </summary>
    private struct StepSlot
    {
        public FsmAction? Action;
    }
}
