namespace Slashfall.Engine;

/// <summary>
/// The scene's clock. The host feeds it the real length of each frame; game time is that length,
/// capped at <see cref="MaximumDeltaTime"/> and multiplied by <see cref="TimeScale"/>. Fixed steps
/// come from an accumulator of game time, so slow motion means fewer fixed steps per frame, each of
/// the same <see cref="FixedDeltaTime"/>.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;
    private double _accumulator;

    /// <summary>Game-time length of this frame; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Game-time length of this frame, whatever step is running.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real length of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the scene started, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Game time at the start of the current fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real time since the scene started, unaffected by the time scale.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real time since start-up, as the host's clock reports it.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedTimeStep { get; internal set; }

    /// <summary>1 is normal speed, 0 freezes game time, 0.25 is quarter-speed slow motion.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number >= 0");
    }

    /// <summary>Length of one fixed (physics) step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value >= 0.0001f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be at least 0.0001 s");
    }

    /// <summary>The longest real frame the game accepts; a longer hitch is cut to this.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "maximum frame time must be > 0");
    }

    /// <summary>Starts a frame of <paramref name="realSeconds"/> and returns how many fixed steps it runs.</summary>
    internal int BeginFrame(float realSeconds, double realtimeSinceStartup)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
        {
            realSeconds = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        RealtimeSinceStartup = realtimeSinceStartup;
        FrameDeltaTime = Math.Min(realSeconds, _maximumDeltaTime) * _timeScale;
        Time += FrameDeltaTime;

        _accumulator += FrameDeltaTime;
        var steps = (int)Math.Floor((_accumulator + 1e-9) / _fixedDeltaTime);

        // Never owe more game time than one capped frame's worth: a long hitch is dropped, not replayed.
        var maxSteps = Math.Max(1, (int)Math.Ceiling(_maximumDeltaTime / _fixedDeltaTime));
        if (steps > maxSteps)
        {
            steps = maxSteps;
            _accumulator = 0;
        }
        else
        {
            _accumulator = Math.Max(0, _accumulator - (steps * (double)_fixedDeltaTime));
        }

        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedTimeStep = true;
        FixedTime += _fixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedTimeStep = false;
}
