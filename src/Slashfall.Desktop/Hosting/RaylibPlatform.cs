using Raylib_cs;
using Slashfall.Desktop.Audio;
using Slashfall.Desktop.Input;
using Slashfall.Desktop.Rendering;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;

namespace Slashfall.Desktop.Hosting;

/// <summary>
/// The game's window: portrait 540 × 960 at first, resizable, aware of high-DPI displays,
/// synchronised to the display and capped at 60 frames per second. F11 and Alt+Enter switch
/// fullscreen (as does the game's settings screen, through <see cref="Screen.Fullscreen"/>); the size and
/// the mode are kept in the data folder for the next start. When the window loses the focus the
/// pointer counts as released, so a stroke never hangs on; the game pauses itself on the focus loss.
/// Escape is left to the game's own input (so recordings see it); closing the window ends the run.
/// F3 shows the frame-time readout. Only construct this when a display exists.
/// </summary>
internal sealed class RaylibPlatform : IFramePlatform
{
    private readonly SceneRenderer _renderer;
    private readonly QualityPreset _quality = new();
    private readonly GameAudio _audio;
    private bool _cycleQuality;
    private readonly X11RawButtons? _rawButtons;
    private readonly string? _dataDirectory;
    private readonly WindowPlacement _placement;
    private bool _toggleRequested;
    private bool _modeTaken;
    private bool _everFocused;
    private bool _borderless;

    public RaylibPlatform(string contentDirectory, string? dataDirectory = null, string? soundOutPath = null)
    {
        _dataDirectory = dataDirectory;
        _placement = WindowPlacement.Load(dataDirectory);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Our own connection to the X server, made first: it also keeps a virtual X server (Xvfb
        // resets when its last client leaves) up while the window is made again below.
        _rawButtons = X11RawButtons.TryOpen();
        OpenWindow(multisampling: true);
        var renderer = GraphicsRenderer.Name();
        if (GraphicsRenderer.IsSoftware(renderer))
        {
            // Before anything is drawn: the window comes back at once, without the samples the CPU would pay for.
            Raylib.CloseWindow();
            OpenWindow(multisampling: false);
            Log.Info($"Graphics: {renderer} draws on the CPU; the window runs without multisample anti-aliasing");
        }

        Raylib.SetTargetFPS(WindowDefaults.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new SceneRenderer(contentDirectory);
        _audio = new GameAudio(soundOutPath);
        if (_rawButtons is null)
        {
            Log.Warning("input: the X server's raw button events are not available; a click shorter than a frame may be missed");
        }
    }

    private void OpenWindow(bool multisampling)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(multisampling ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(_placement.Width, _placement.Height, WindowDefaults.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened");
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

    public void ToggleFrameTime() => _renderer.FrameTime.Visible = !_renderer.FrameTime.Visible;

    public void ReadInput(RawInput raw)
    {
        _cycleQuality |= Raylib.IsKeyPressed(KeyboardKey.F6);

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            _toggleRequested = true;
        }

        RaylibInput.Read(raw, _rawButtons);
        // A display with no window manager may never hand out the focus: only a focus once had can be lost.
        var focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        raw.Focused = focused || !_everFocused;
        if (!raw.Focused)
        {
            // A button let go outside a window that lost the focus is never reported: end the stroke here.
            raw.Buttons = 0;
            raw.Touches.Clear();
        }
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
        FollowDisplayMode(scene.Screen);
        if (_cycleQuality)
        {
            _cycleQuality = false;
            _quality.Cycle(scene);
        }

        _quality.Update(scene, Raylib.GetFrameTime());
        _audio.Update(scene, Raylib.IsWindowFocused() || !_everFocused, Raylib.GetTime());
        _renderer.ShadowsOn = _quality.Shadows;
        Raylib.BeginDrawing();
        _renderer.Draw(scene);
        var saved = screenshotPath is null || Capture(screenshotPath);
        Raylib.EndDrawing();
        _renderer.FrameTime.Record(Raylib.GetFrameTime());
        return saved;
    }

    public void Dispose()
    {
        KeepPlacement();
        var meshes = _renderer.Meshes;
        var (average, worst) = _renderer.FrameTime.Stats();
        Log.Info($"Frame time over the last frames: {average:0.0} ms on average, {worst:0.0} ms at worst; quality {_quality.Effective}");
        Log.Info($"Mesh uploads: {meshes.ChunksCreated} chunks made, the last in frame {meshes.LastCreationFrame}; {meshes.Count} meshes on the graphics card");
        var work = _renderer.Work;
        var frames = Math.Max(1, work.Frames);
        Log.Info($"Draw calls a frame: {work.SceneDraws / frames} in the scene ({work.SceneVertices / frames} vertices), {work.ShadowDraws / frames} into the shadow map ({work.ShadowVertices / frames} vertices)");
        _renderer.Dispose();
        _audio.Dispose();
        _rawButtons?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Takes the kept mode at the first frame, applies the fullscreen keys, and follows the game's wish.</summary>
    private void FollowDisplayMode(Screen mode)
    {
        if (!_modeTaken)
        {
            _modeTaken = true;
            mode.Fullscreen = _placement.Fullscreen;
        }

        if (_toggleRequested)
        {
            _toggleRequested = false;
            mode.Fullscreen = !mode.Fullscreen;
        }

        // The window's own state is asked for only on a change: asking every frame costs an allocation.
        if (mode.Fullscreen != _borderless)
        {
            if (!_borderless)
            {
                KeepPlacement();
            }

            Raylib.ToggleBorderlessWindowed();
            _borderless = mode.Fullscreen;
            Log.Info(mode.Fullscreen ? "window: fullscreen" : "window: windowed");
            _placement.Fullscreen = mode.Fullscreen;
            _placement.Save(_dataDirectory);
        }
    }

    /// <summary>Remembers the windowed size (a fullscreen window keeps the size it had before).</summary>
    private void KeepPlacement()
    {
        if (!_borderless)
        {
            _placement.Width = Raylib.GetScreenWidth();
            _placement.Height = Raylib.GetScreenHeight();
        }

        _placement.Save(_dataDirectory);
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
