using System.Collections;

namespace Slashfall.Engine.Routines;

/// <summary>
/// A timed routine owned by a component: an iterator that yields what it waits on. It ends silently
/// when it finishes, is stopped, or its owner's object is destroyed or deactivated.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>What the routine waits on now (null: the next frame).</summary>
    internal object? Waiting { get; private set; }

    /// <summary>Frame in which the routine last stepped; a one-frame wait resumes in a later frame.</summary>
    internal int SteppedFrame { get; private set; }

    public void Stop() => IsRunning = false;

    internal bool ShouldResume(GameTime time)
    {
        switch (Waiting)
        {
            case null:
                return time.FrameCount > SteppedFrame;
            case YieldInstruction instruction:
                return !instruction.KeepWaiting(time);
            case Routine other:
                return !other.IsRunning;
            case Task task:
                return task.IsCompleted;
            case IAsyncOperation operation:
                return operation.IsDone;
            default:
                return time.FrameCount > SteppedFrame;
        }
    }

    /// <summary>Runs the routine to its next wait. Returns false once it has ended.</summary>
    internal bool Step(GameTime time, RoutineScheduler scheduler)
    {
        SteppedFrame = time.FrameCount;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            if (yielded is YieldInstruction instruction)
            {
                instruction.Begin(time);
            }

            Waiting = yielded;
            return true;
        }

        IsRunning = false;
        return false;
    }
}
