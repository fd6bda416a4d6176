namespace Slashfall.Desktop.Launch;

/// <summary>
/// Whether a window can be opened at all. The graphics library ends the whole process, uncatchably,
/// when it finds no display, so this is asked before any window call.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a display is there, else the one line to tell the player.</summary>
    public static string? WhyNoDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")))
        {
            return null;
        }

        return "Slashfall needs a display to open its window, and DISPLAY is not set: run it on a desktop, under xvfb-run, or with --headless.";
    }
}
