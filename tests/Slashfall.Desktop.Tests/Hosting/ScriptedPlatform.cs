using System.Numerics;
using Slashfall.Desktop.Hosting;
using Slashfall.Desktop.Input;
using Slashfall.Engine;

namespace Slashfall.Desktop.Tests.Hosting;

/// <summary>A platform for loop tests: live input from a script, uneven frame times, and a log of what was shown.</summary>
internal sealed class ScriptedPlatform : IFramePlatform
{
    private int _frame;
    private double _time;

    /// <summary>Fills frame n's input (1 for the first).</summary>
    public Action<int, RawInput>? Script { get; set; }

    public List<string?> Presented { get; } = [];

    public bool CloseAfterFrame { get; set; }

    public int CloseAt { get; set; } = int.MaxValue;

    public bool CloseRequested => _frame >= CloseAt;

    public float LastFrameSeconds => 1f / 60f + (_frame % 3 * 0.002f);

    public double RealTime => _time;

    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    /// <summary>How often the frame-time readout was switched.</summary>
    public int FrameTimeToggles { get; private set; }

    public void ToggleFrameTime() => FrameTimeToggles++;

    public void ReadInput(RawInput raw)
    {
        raw.Clear();
        Script?.Invoke(_frame + 1, raw);
    }

    /// <summary>False plays a window whose size the desktop will not change.</summary>
    public bool FollowsResize { get; set; } = true;

    public void ResizeScreen(int width, int height)
    {
        if (FollowsResize)
        {
            (ScreenWidth, ScreenHeight) = (width, height);
        }
    }

    public bool Present(Scene scene, string? screenshotPath)
    {
        _frame++;
        _time += LastFrameSeconds;
        Presented.Add(screenshotPath);
        return true;
    }

    public void Dispose()
    {
    }

    /// <summary>A press at <paramref name="at"/> held for a few frames from <paramref name="from"/>, then released.</summary>
    public static void Click(int frame, RawInput raw, int from, Vector2 at)
    {
        if (frame >= from && frame <= from + 4)
        {
            raw.Pointer = at;
            raw.Buttons = frame < from + 4 ? 1 : 0;
        }
    }
}
