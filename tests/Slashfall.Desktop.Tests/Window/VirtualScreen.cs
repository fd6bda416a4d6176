namespace Slashfall.Desktop.Tests.Window;

/// <summary>Whether a virtual X screen can be started here (xvfb-run installed and working), asked once.</summary>
internal static class VirtualScreen
{
    public const string ServerArguments = "-screen 0 1280x1024x24";

    private static readonly Lazy<string?> Problem = new(FindProblem);

    /// <summary>Null when window tests can run, else why not.</summary>
    public static string? WhyUnavailable => Problem.Value;

    /// <summary>Fails the calling test, saying why, when no virtual screen can be started.</summary>
    public static void Require()
    {
        if (WhyUnavailable is { } why)
        {
            throw new InvalidOperationException($"window test cannot run: {why}");
        }
    }

    private static string? FindProblem()
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, "xvfb-run")));
        if (!onPath)
        {
            return "xvfb-run is not installed (apt-get install xvfb xauth libgl1 libgl1-mesa-dri); window tests need a virtual X screen";
        }

        try
        {
            var probe = GameProcess.Run("xvfb-run", ["-a", "-s", ServerArguments, "true"]);
            return probe.ExitCode == 0 ? null : $"xvfb-run could not start an X server (exit {probe.ExitCode}): {probe.Error.Trim()}";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or TimeoutException)
        {
            return $"xvfb-run could not be run: {e.Message}";
        }
    }
}

/// <summary>
/// A test that needs a virtual X screen: skipped, saying why, where none can be started, except under
/// CI (CI=true), where a missing screen fails the test: a CI run must not pass by skipping its window tests.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = SkipReason(VirtualScreen.WhyUnavailable, Environment.GetEnvironmentVariable("CI"));

    /// <summary>Why to skip, or null to run (and, with no screen, fail).</summary>
    internal static string? SkipReason(string? whyUnavailable, string? ci) =>
        IsCi(ci) ? null : whyUnavailable;

    internal static bool IsCi(string? ci) =>
        string.Equals(ci?.Trim(), "true", StringComparison.OrdinalIgnoreCase) || ci?.Trim() == "1";
}

/// <summary>Window tests start real processes with a real window: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
