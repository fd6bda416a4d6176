using Slashfall.Desktop.Tests.Window;

namespace Slashfall.Desktop.Tests.Launch;

/// <summary>The real executable on a data folder that takes no files.</summary>
public sealed class ReadOnlyDataFolderTests
{
    /// <summary>
    /// A folder nobody can write, not even root (the tests may run as root, for whom permission bits
    /// mean nothing): /proc takes no new entries.
    /// </summary>
    private const string Unwritable = "/proc/slashfall-read-only-data";

    [Fact]
    public void ReadOnlyDataFolder_PlaysWithOneWarningSayingWhatIsNotKept()
    {
        var run = GameProcess.RunGame(["--headless", "--frames", "120", "--data-dir", Unwritable]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("Stopped: ran 120 frames", run.Error);
        var warnings = run.Error.Split('\n').Where(l => l.StartsWith("[warn]", StringComparison.Ordinal)).ToList();
        var warning = Assert.Single(warnings);
        Assert.Contains($"data folder '{Unwritable}' cannot be written", warning);
        Assert.Contains("settings, analytics", warning);
        Assert.DoesNotContain("[error]", run.Error);
        // The services did not switch off for want of a file.
        Assert.Contains("Enabling data collection.", run.Error);
    }
}
