using Slashfall.Desktop.Input;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// The game's frame loop, the same with a window or headless. Each frame: read input (live, or the
/// replay's), record it if asked, hand the screen size and input to the scene, run the scene's frame,
/// show it. The loop ends after the requested number of frames, when the replay runs out, when the
/// window closes, when the scene asks to quit, or on the escape key (unless the scene pauses on it). The screenshot is taken of the
/// last frame shown.
/// </summary>
internal sealed class FrameLoop
{
    private readonly Scene _scene;
    private readonly IFramePlatform _platform;
    private readonly InputReplay? _replay;
    private readonly InputRecorder? _recorder;
    private readonly int? _frames;
    private readonly float? _fixedDeltaTime;
    private readonly string? _screenshotPath;
    private readonly RawInput _raw = new();
    private readonly InputSnapshot _snapshot = new();
    private readonly TouchTracker _touches = new();
    private readonly DevelopmentKeys _development = new();

    public FrameLoop(Scene scene, IFramePlatform platform, int? frames, float? fixedDeltaTime, string? screenshotPath, InputReplay? replay, InputRecorder? recorder)
    {
        _scene = scene;
        _platform = platform;
        _frames = frames;
        _fixedDeltaTime = fixedDeltaTime;
        _screenshotPath = screenshotPath;
        _replay = replay;
        _recorder = recorder;
    }

    /// <summary>The key that shows or hides the frame-time readout; read from the frame's input, so a replay toggles it too.</summary>
    public const Key FrameTimeKey = Key.F3;

    /// <summary>When set, each frame's main-thread time by part is written there (<c>--stats</c>).</summary>
    public FrameStatsFile? Stats { get; set; }

    /// <summary>Called after each frame is shown, with its number (a state log, a checker).</summary>
    public Action<int, Scene>? FrameEnded { get; set; }

    /// <summary>Frames run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Why the loop stopped, in a few words.</summary>
    public string StopReason { get; private set; } = "";

    /// <summary>False when a screenshot was asked for and could not be saved.</summary>
    public bool ScreenshotOk { get; private set; } = true;

    /// <summary>Bytes allocated on the loop's thread over the second half of a run of known length (null otherwise).</summary>
    public long? SteadyStateAllocatedBytes { get; private set; }

    /// <summary>The first frame of the steady-state allocation window.</summary>
    public int SteadyStateFromFrame { get; private set; }

    public void Run()
    {
        var screenshotTaken = false;
        var measureFrom = _frames is { } total && total >= 4 ? (total / 2) + 1 : int.MaxValue;
        long allocatedAtStart = 0;
        var clock = Stats?.Clock;
        _scene.PhaseClock = clock;

        while (true)
        {
            if (FramesRun >= _frames)
            {
                StopReason = $"ran {FramesRun} frames";
                break;
            }

            if (_platform.CloseRequested)
            {
                StopReason = "window closed";
                break;
            }

            var frame = FramesRun + 1;
            if (frame == measureFrom)
            {
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                SteadyStateFromFrame = frame;
            }

            clock?.BeginFrame();
            var since = FramePhaseClock.Now();
            if (!ReadInput(frame, out var deltaTime, out var width, out var height))
            {
                StopReason = $"replay finished after {FramesRun} frames";
                break;
            }

            _recorder?.Write(frame, deltaTime, width, height, _raw);
            _touches.Fill(_raw, _snapshot);
            _development.Filter(_scene, _snapshot);

            _scene.Screen.Width = width;
            _scene.Screen.Height = height;
            _scene.Input.Apply(_snapshot);
            DevelopmentKeys.Apply(_scene);
            if (_scene.Input.GetKeyDown(FrameTimeKey))
            {
                _platform.ToggleFrameTime();
            }

            clock?.Mark(FramePhase.Input, ref since);
            _scene.Tick(deltaTime, _platform.RealTime);
            FramesRun = frame;

            var last = frame == _frames || (_replay is not null && frame == _replay.Length);
            var screenshot = last ? _screenshotPath : null;
            since = FramePhaseClock.Now();
            ScreenshotOk &= _platform.Present(_scene, screenshot);
            clock?.Mark(FramePhase.Render, ref since);
            screenshotTaken |= screenshot is not null;
            Stats?.Write(frame);
            FrameEnded?.Invoke(frame, _scene);

            if (_scene.GetSystem<QuitRequest>()?.Requested == true)
            {
                StopReason = "the game asked to quit";
                break;
            }

            if (_scene.Input.GetKeyDown(Key.Escape) && _scene.GetSystem<QuitRequest>()?.EscapeQuits != false)
            {
                StopReason = "escape pressed";
                break;
            }
        }

        if (FramesRun >= measureFrom)
        {
            SteadyStateAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        }

        if (_screenshotPath is not null && !screenshotTaken)
        {
            // Stopped early (closed, quit, escape): capture the frame as it stands.
            ScreenshotOk &= _platform.Present(_scene, _screenshotPath);
        }

        Log.Info($"Stopped: {StopReason}");
    }

    /// <summary>
    /// The frame's input, length and screen size. A replay gives all three from its line for the
    /// frame, so the scene sees the recorded screen whatever the window did with the resize: the
    /// camera maths, and so every stroke, are the same with a window and headless.
    /// </summary>
    private bool ReadInput(int frame, out float deltaTime, out int width, out int height)
    {
        if (_replay is null)
        {
            _platform.ReadInput(_raw);
            deltaTime = _fixedDeltaTime ?? _platform.LastFrameSeconds;
            width = _platform.ScreenWidth;
            height = _platform.ScreenHeight;
            return true;
        }

        if (!_replay.TryRead(frame, _raw, out var recordedDelta, out width, out height))
        {
            deltaTime = 0f;
            return false;
        }

        if (width != _platform.ScreenWidth || height != _platform.ScreenHeight)
        {
            _platform.ResizeScreen(width, height);
        }

        deltaTime = _fixedDeltaTime ?? recordedDelta;
        return true;
    }
}
