using Slashfall.Desktop.Audio;
using Slashfall.Desktop.Input;
using Slashfall.Engine;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// Runs the loop with no window and no graphics call: a phone-shaped screen of fixed size, no live
/// input, frames as fast as the machine goes (each counted as the fixed frame time). No sound device
/// is opened; with a recording path the sound is mixed into that WAV file on the frames' time (silent
/// where the recorded input says the window had lost the focus).
/// Ctrl+C stops it cleanly at the end of a frame.
/// </summary>
internal sealed class HeadlessPlatform : IFramePlatform
{
    private readonly float _frameSeconds;
    private readonly GameAudio? _audio;
    private volatile bool _cancelled;
    private double _time;

    public HeadlessPlatform(float frameSeconds, string? soundOutPath = null)
    {
        _frameSeconds = frameSeconds;
        _audio = soundOutPath is null ? null : new GameAudio(soundOutPath);
        Console.CancelKeyPress += OnCancel;
    }

    public bool CloseRequested => _cancelled;

    public float LastFrameSeconds => _frameSeconds;

    public double RealTime => _time;

    public int ScreenWidth { get; private set; } = WindowDefaults.Width;

    public int ScreenHeight { get; private set; } = WindowDefaults.Height;

    public void ReadInput(RawInput raw) => raw.Clear();

    /// <summary>Nothing is drawn headless; the readout's times go to <c>--stats</c> instead.</summary>
    public void ToggleFrameTime()
    {
    }

    public void ResizeScreen(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool Present(Scene scene, string? screenshotPath)
    {
        _time += _frameSeconds;
        _audio?.Update(scene, scene.Input.HasFocus, _time);
        return screenshotPath is null;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        _audio?.Dispose();
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _cancelled = true;
    }
}
