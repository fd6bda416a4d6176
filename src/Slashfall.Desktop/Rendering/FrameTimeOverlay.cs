using System.Numerics;
using Raylib_cs;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Frames per second and frame time, averaged over the last second of frames, with the worst frame
/// in that window; drawn along the bottom-left edge, clear of the score, while switched on (the
/// desktop toggles it with F3), its text as large as the HUD's on any window.
/// </summary>
internal sealed unsafe class FrameTimeOverlay
{
    private const int Window = 60;

    private readonly float[] _frameTimes = new float[Window];
    private readonly char[] _chars = new char[96];
    private readonly Utf8Text _utf8 = new();
    private int _next;
    private int _filled;

    public bool Visible { get; set; }

    /// <summary>Takes the real length of the last frame.</summary>
    public void Record(float seconds)
    {
        _frameTimes[_next] = seconds;
        _next = (_next + 1) % Window;
        _filled = Math.Min(_filled + 1, Window);
    }

    public (float AverageMilliseconds, float WorstMilliseconds) Stats()
    {
        if (_filled == 0)
        {
            return (0f, 0f);
        }

        var sum = 0f;
        var worst = 0f;
        for (var i = 0; i < _filled; i++)
        {
            sum += _frameTimes[i];
            worst = MathF.Max(worst, _frameTimes[i]);
        }

        return (sum / _filled * 1000f, worst * 1000f);
    }

    public void Draw(Font font, float spacing)
    {
        if (!Visible)
        {
            return;
        }

        var (average, worst) = Stats();
        var fps = average > 0f ? 1000f / average : 0f;
        var span = _chars.AsSpan();
        if (!span.TryWrite($"{fps:0} FPS  {average:0.0} ms  worst {worst:0.0} ms", out var written))
        {
            return;
        }

        // As large on the screen as the HUD's own text: 20 units of the 540 x 960 portrait screen.
        var screenWidth = Raylib.GetScreenWidth();
        var screenHeight = Raylib.GetScreenHeight();
        var size = 20f * Math.Clamp(MathF.Sqrt(screenWidth * (float)screenHeight / (540f * 960f)), 0.75f, 3f);
        fixed (byte* bytes = _utf8.Encode(span[..written]))
        {
            // Along the bottom edge, clear of the score and the level's own readouts at the top.
            var measured = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing);
            var pad = size * 0.3f;
            var top = screenHeight - measured.Y - (pad * 2f);
            Raylib.DrawRectangleRec(new Rectangle(pad * 0.5f, top, measured.X + (pad * 2f), measured.Y + pad), new Color(0, 0, 0, 170));
            Raylib.DrawTextEx(font, (sbyte*)bytes, new Vector2(pad * 1.5f, top + (pad * 0.5f)), size, spacing, new Color(120, 255, 140, 255));
        }
    }
}
