using Slashfall.Desktop.Input;
using Slashfall.Engine;

namespace Slashfall.Desktop.Hosting;

/// <summary>What the frame loop needs from where it runs: a window, or nothing at all (headless).</summary>
internal interface IFramePlatform : IDisposable
{
    /// <summary>The player closed the window (or the process was asked to stop).</summary>
    bool CloseRequested { get; }

    /// <summary>Real length of the last frame in seconds.</summary>
    float LastFrameSeconds { get; }

    /// <summary>Real time since start-up in seconds.</summary>
    double RealTime { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Reads this frame's live input.</summary>
    void ReadInput(RawInput raw);

    /// <summary>Asks for a screen of this size (a replay restoring the recorded size).</summary>
    void ResizeScreen(int width, int height);

    /// <summary>Shows or hides the frame-time readout (F3, live or from a replay).</summary>
    void ToggleFrameTime();

    /// <summary>Shows the frame; with a path, also saves it as a PNG there (false if that failed).</summary>
    bool Present(Scene scene, string? screenshotPath);
}
