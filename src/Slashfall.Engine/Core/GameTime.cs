namespace Slashfall.Engine;

/// <summary>
/// The scene's clock. The host feeds it the real length of each frame; game time is that length,
/// capped at <see cref="MaximumDeltaTime"/> and multiplied by the scale that <see cref="Scales"/>
/// gives for the frame (pause over hit-stop over slow motion). Fixed steps come from an accumulator
/// of game time, so slow motion means fewer fixed steps per frame, each of the same
/// <see cref="FixedDeltaTime"/>.
/// </summary>
public sealed class GameTime
{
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

    /// <summary>Fixed steps this frame still has to run after the current one (0 outside the frame's steps).</summary>
    public int FixedStepsLeft { get; private set; }

    /// <summary>
    /// How far game time has run past the last fixed step, as a share of a step (0 to 1): where to
    /// draw moving things between the state before that step and after it.
    /// </summary>
    public float FixedStepFraction => (float)Math.Clamp(_accumulator / _fixedDeltaTime, 0.0, 1.0);

    /// <summary>The layered owner of the time scale: pause, hit-stop, slow motion.</summary>
    public TimeScaleService Scales { get; } = new();

    /// <summary>
    /// Reading gives the scale the layers give now (0 paused or in a hit-stop). Writing sets the
    /// slow-motion layer (1 is normal speed, 0.25 quarter speed), under any pause or hit-stop.
    /// </summary>
    public float TimeScale
    {
        get => Scales.Effective;
        set => Scales.SlowMotion = value;
    }

    /// <summary>The scale the current frame runs at, taken from the layers when it began.</summary>
    public float FrameTimeScale { get; private set; } = 1f;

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
        FrameTimeScale = Scales.BeginFrame();
        FrameDeltaTime = Math.Min(realSeconds, _maximumDeltaTime) * FrameTimeScale;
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

        FixedStepsLeft = steps;
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedTimeStep = true;
        FixedStepsLeft = Math.Max(0, FixedStepsLeft - 1);
        FixedTime += _fixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedTimeStep = false;
}
