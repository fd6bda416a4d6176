namespace Slashfall.Engine.Hosting;

/// <summary>
/// Runs a scene with no window: every frame lasts exactly <see cref="FrameTime"/>, input comes from
/// <see cref="Input"/> (which a script may change before each frame), so the same steps give the same
/// result every run. Tests and benchmarks drive scenes through this.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene? scene = null, float frameTime = 1f / 60f)
    {
        Scene = scene ?? new Scene();
        FrameTime = frameTime;
    }

    public Scene Scene { get; }

    /// <summary>Length of every frame, in real seconds.</summary>
    public float FrameTime { get; set; }

    /// <summary>The input handed to the scene at the start of the next frame.</summary>
    public InputSnapshot Input { get; } = new();

    /// <summary>Called before each frame with the number of the coming frame (1 for the first), to script input.</summary>
    public Action<int, InputSnapshot>? InputScript { get; set; }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Called after each frame (a renderer, a recorder, a tracer).</summary>
    public event Action<Scene>? FrameEnded;

    public void Step()
    {
        Frame++;
        InputScript?.Invoke(Frame, Input);
        Scene.Input.Apply(Input);
        Scene.Tick(FrameTime, Frame * (double)FrameTime);
        FrameEnded?.Invoke(Scene);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs until <paramref name="condition"/> holds after a frame, at most <paramref name="maxFrames"/>. True if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime));
}
