namespace Slashfall.Engine;

/// <summary>Size of the surface the game is drawn on, in pixels. The window sets it each frame; tests set it by hand.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>
    /// Whether the game wants its window to cover the screen. The settings screen and the fullscreen
    /// keys write it; the window follows at the next frame it draws. Headless runs keep the wish.
    /// </summary>
    public bool Fullscreen { get; set; }
}
