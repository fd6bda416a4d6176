namespace Slashfall.Engine;

/// <summary>
/// The one owner of the scene's time scale. Three layers stack, the upper one winning while it is on:
/// <list type="number">
/// <item><b>Pause</b> (<see cref="Pause"/> / <see cref="Resume"/>, or <see cref="Paused"/>): game
/// time stands still. A pause menu uses it. Pausing keeps whatever hit-stop is pending, so resuming
/// gives back exactly what lay under it.</item>
/// <item><b>Hit-stop</b> (<see cref="HitStop"/>): a freeze of a few whole frames on a cut, at
/// <see cref="HitStopScale"/>. It is counted in frames, not seconds, and each stroke gets one: a
/// stroke through twenty enemies stops once.</item>
/// <item><b>Slow motion</b> (<see cref="SlowMotion"/>): the bottom layer, 1 at normal speed.
/// <c>SlowDown</c> writes it; so does <see cref="GameTime.TimeScale"/>'s setter.</item>
/// </list>
/// The frame's scale is taken once, when the frame begins (<see cref="GameTime"/>), so a layer
/// changed during frame N acts from frame N + 1. Reach it as <c>scene.TimeScales</c> (or
/// <c>scene.Time.Scales</c>). Main thread only.
/// </summary>
public sealed class TimeScaleService
{
    /// <summary>Frames one hit-stop may last at most, whatever a request asks for.</summary>
    public const int MaxHitStopFrames = 12;

    private float _slowMotion = 1f;
    private float _hitStopScale;
    private int _hitStopFramesLeft;
    private int _lastStrokeWithHitStop;

    /// <summary>The slow-motion layer: 1 is normal speed, 0.25 quarter speed. Finite and at least 0.</summary>
    public float SlowMotion
    {
        get => _slowMotion;
        set => _slowMotion = CheckScale(value, nameof(SlowMotion));
    }

    /// <summary>The time scale during a hit-stop: 0 freezes, a small value nearly freezes. Default 0.</summary>
    public float HitStopScale
    {
        get => _hitStopScale;
        set => _hitStopScale = CheckScale(value, nameof(HitStopScale));
    }

    /// <summary>True while the pause layer is on: game time does not advance at all.</summary>
    public bool Paused { get; set; }

    /// <summary>Frames of hit-stop still to come (the current frame excluded).</summary>
    public int HitStopFramesLeft => _hitStopFramesLeft;

    /// <summary>True while the current frame runs under a hit-stop.</summary>
    public bool InHitStop { get; private set; }

    /// <summary>The scale the layers give right now: 0 when paused, else the hit-stop's while one is on, else slow motion.</summary>
    public float Effective => Paused ? 0f : (InHitStop || _hitStopFramesLeft > 0) ? _hitStopScale : _slowMotion;

    /// <summary>Turns the pause layer on.</summary>
    public void Pause() => Paused = true;

    /// <summary>Turns the pause layer off; the hit-stop or slow motion under it carries on as it was.</summary>
    public void Resume() => Paused = false;

    /// <summary>
    /// Asks for a hit-stop of <paramref name="frames"/> frames, starting with the next frame, capped at
    /// <see cref="MaxHitStopFrames"/>. A stroke (non-zero <paramref name="strokeId"/>, the blade's
    /// slice id) gets one hit-stop: later requests of the same stroke are refused. Id 0 (an explicit
    /// cut, an explosion) is never refused for its id. A running hit-stop is lengthened, never
    /// shortened. Returns true if the request was taken.
    /// </summary>
    public bool HitStop(int frames, int strokeId = 0)
    {
        if (frames <= 0)
        {
            return false;
        }

        if (strokeId != 0)
        {
            if (strokeId == _lastStrokeWithHitStop)
            {
                return false;
            }

            _lastStrokeWithHitStop = strokeId;
        }

        _hitStopFramesLeft = Math.Max(_hitStopFramesLeft, Math.Min(frames, MaxHitStopFrames));
        return true;
    }

    /// <summary>Ends any hit-stop at once (a level restart, a scene change).</summary>
    public void CancelHitStop()
    {
        _hitStopFramesLeft = 0;
        InHitStop = false;
    }

    /// <summary>Takes the scale of the frame that begins now and counts a hit-stop frame down.</summary>
    internal float BeginFrame()
    {
        if (Paused)
        {
            InHitStop = false;
            return 0f;
        }

        InHitStop = _hitStopFramesLeft > 0;
        if (InHitStop)
        {
            _hitStopFramesLeft--;
            return _hitStopScale;
        }

        return _slowMotion;
    }

    private static float CheckScale(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, "time scale must be a finite number >= 0");
}
