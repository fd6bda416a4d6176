using System.Diagnostics;

#pragma warning disable RS0030 // The frame-time readout measures real main-thread time; no game logic reads it.

namespace Slashfall.Engine.Diagnostics;

/// <summary>The parts of a frame timed on the main thread.</summary>
public enum FramePhase
{
    Input,
    FixedSteps,
    Update,
    Routines,
    StateMachines,
    LateUpdate,
    Render,

    /// <summary>The rest of the scene's frame: starts, worker results, the main-thread queue, end of frame, destruction.</summary>
    Other,
}

/// <summary>
/// Main-thread time of the last frame, by part. The scene times its own parts when one is set on
/// it (<see cref="Scene.PhaseClock"/>); the host times input and drawing around the scene's frame.
/// Nothing is allocated per frame.
/// </summary>
public sealed class FramePhaseClock
{
    /// <summary>How many parts a frame is timed in.</summary>
    public const int PhaseCount = (int)FramePhase.Other + 1;

    private readonly long[] _ticks = new long[PhaseCount];

    /// <summary>A timestamp to start a part from (real time, in the clock's own units).</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Clears the last frame's times.</summary>
    public void BeginFrame() => Array.Clear(_ticks);

    /// <summary>Adds the time since <paramref name="since"/> to <paramref name="phase"/> and moves <paramref name="since"/> to now.</summary>
    public void Mark(FramePhase phase, ref long since)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - since;
        since = now;
    }

    /// <summary>Milliseconds spent in <paramref name="phase"/> this frame.</summary>
    public double Milliseconds(FramePhase phase) => _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Milliseconds of the whole frame, all parts together.</summary>
    public double TotalMilliseconds
    {
        get
        {
            long sum = 0;
            foreach (var t in _ticks)
            {
                sum += t;
            }

            return sum * 1000.0 / Stopwatch.Frequency;
        }
    }
}
