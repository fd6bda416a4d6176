/*
 * Starts the game as a separate process without a usable home folder and checks its exit code and
 * printed text. Help and a run with an explicit data folder must work, while commands that need
 * the default data folder must end with one line of advice.
 */
using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Tests.Window;

namespace Slashfall.Desktop.Tests.Launch;

/// <summary>The real executable with HOME naming a folder that is not there and no XDG_DATA_HOME.</summary>
public sealed class MissingHomeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-home-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The folder named by HOME is never created, and it lies inside this test's own temporary
    /// folder, so nothing on the machine can make it exist.
    /// </summary>
    private GameProcess.Result Run(params string[] arguments) =>
        GameProcess.RunGame(arguments, new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(_folder, "no-such-home"),
            ["XDG_DATA_HOME"] = null,
            ["DISPLAY"] = null,
        });

    [Fact]
    public void Help_StillPrintsTheFlags()
    {
        var run = Run("--help");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("--data-dir", run.Output);
    }

    [Fact]
    public void WithDataDir_ThePlayRuns()
    {
        var run = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Stopped: ran 5 frames", run.Error);
    }

    [Theory]
    [InlineData("--headless", "--frames", "5")]
    [InlineData("events")]
    public void WithoutDataDir_OneLineSaysToPassOne(params string[] arguments)
    {
        var run = Run(arguments);

        Assert.Equal(ExitCodes.BadArguments, run.ExitCode);
        // Both streams are joined so that a stray line on either one is caught; trimming drops the
        // final line break, which would otherwise count as a second piece.
        var said = (run.Output + run.Error).Trim();
        Assert.Single(said.Split('\n'));
        Assert.Contains("pass --data-dir DIR", said);
        Assert.DoesNotContain("Unhandled", said);
    }
}
