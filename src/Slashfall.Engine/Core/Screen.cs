namespace Slashfall.Engine;

/// <summary>Size of the surface the game is drawn on, in pixels. The window sets it each frame; tests set it by hand.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
