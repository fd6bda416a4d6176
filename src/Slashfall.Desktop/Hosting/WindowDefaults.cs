namespace Slashfall.Desktop.Hosting;

/// <summary>The window the game opens: a phone's portrait shape.</summary>
internal static class WindowDefaults
{
    public const int Width = 540;

    public const int Height = 960;

    public const string Title = "Slashfall";

    public const int TargetFps = 60;
}
