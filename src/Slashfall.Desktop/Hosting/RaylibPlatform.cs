using Raylib_cs;
using Slashfall.Desktop.Input;
using Slashfall.Desktop.Rendering;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// The game's window: portrait 540 × 960, resizable, synchronised to the display and capped at 60
/// frames per second. Escape is left to the game's own input (so recordings see it); closing the
/// window ends the run. F3 shows the frame-time readout. Only construct this when a display exists.
/// </summary>
internal sealed class RaylibPlatform : IFramePlatform
{
    private readonly SceneRenderer _renderer;
    private readonly X11RawButtons? _rawButtons;

    public RaylibPlatform(string contentDirectory)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowDefaults.Width, WindowDefaults.Height, WindowDefaults.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened");
        }

        Raylib.SetTargetFPS(WindowDefaults.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new SceneRenderer(contentDirectory);
        _rawButtons = X11RawButtons.TryOpen();
        if (_rawButtons is null)
        {
            Log.Warning("input: the X server's raw button events are not available; a click shorter than a frame may be missed");
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public float LastFrameSeconds
    {
        get
        {
            // The first frame has no previous one to measure.
            var seconds = Raylib.GetFrameTime();
            return seconds > 0f ? seconds : 1f / WindowDefaults.TargetFps;
        }
    }

    public double RealTime => Raylib.GetTime();

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    internal SceneRenderer Renderer => _renderer;

    public void ReadInput(RawInput raw)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _renderer.FrameTime.Visible = !_renderer.FrameTime.Visible;
        }

        RaylibInput.Read(raw, _rawButtons);
    }

    public void ResizeScreen(int width, int height)
    {
        if (width != ScreenWidth || height != ScreenHeight)
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    public bool Present(Scene scene, string? screenshotPath)
    {
        Raylib.BeginDrawing();
        _renderer.Draw(scene);
        var saved = screenshotPath is null || Capture(screenshotPath);
        Raylib.EndDrawing();
        _renderer.FrameTime.Record(Raylib.GetFrameTime());
        return saved;
    }

    public void Dispose()
    {
        var meshes = _renderer.Meshes;
        Log.Info($"Mesh uploads: {meshes.ChunksCreated} chunks made, the last in frame {meshes.LastCreationFrame}; {meshes.Count} meshes on the graphics card");
        _renderer.Dispose();
        _rawButtons?.Dispose();
        Raylib.CloseWindow();
    }

    private static bool Capture(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not saved: cannot create the folder for '{path}': {e.Message}");
            return false;
        }

        // Draw what is queued so the capture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        var (width, height) = (image.Width, image.Height);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            Log.Error($"Screenshot not saved: could not write '{path}'");
            return false;
        }

        Log.Info($"Screenshot saved: {path} ({width} x {height})");
        return true;
    }
}
