/*
 * Calls GameRun.Run as a launch would, with the options, the environment lookup and the error
 * writer passed in. Each test then judges the run from outside: by exit code, by the text on the
 * error writer or by files below its temporary folder. Options gives a short headless run by
 * default, and a test changes only the argument it is about.
 */
using Slashfall.Desktop.Launch;

namespace Slashfall.Desktop.Tests.Hosting;

// A run puts its own game services in for the process while it lasts: not beside the tests that set them.
[Collection("Game services")]
public sealed class GameRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-run-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Thirty frames at a fixed 1/60 s, half a second of game time, so that a run that is not
    /// refused ends by itself.
    /// </summary>
    private LaunchOptions Options(bool headless = true, string scene = "render-showcase", string? replay = null, string? trace = null) => new()
    {
        Headless = headless,
        Frames = 30,
        DataDirectory = Path.Combine(_folder, "data"),
        ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
        SceneName = scene,
        FixedDeltaTime = 1f / 60f,
        ReplayPath = replay,
        TracePath = trace,
    };

    /// <summary>
    /// Answers null for every name, as if no environment variable were set; a headless run must
    /// manage with that.
    /// </summary>
    private static string? NoDisplay(string name) => null;

    [Fact]
    public void Window_WithoutADisplay_SaysSoInOneLineAndExitsNonZero()
    {
        using var error = new StringWriter();

        var code = GameRun.Run(Options(headless: false), NoDisplay, error);

        Assert.Equal(ExitCodes.NoDisplay, code);
        // TrimEnd removes the closing line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.Contains("DISPLAY is not set", error.ToString());
    }

    [Fact]
    public void Headless_RunsTheFramesAndLogsIntoTheDataFolder()
    {
        using var error = new StringWriter();

        var code = GameRun.Run(Options(), NoDisplay, error);

        Assert.Equal(ExitCodes.Ok, code);
        var log = File.ReadAllText(Path.Combine(_folder, "data", "slashfall.log"));
        Assert.Contains("Stopped: ran 30 frames", log);
    }

    [Fact]
    public void Trace_OpensTheStateMachineTraceFile()
    {
        // Nothing here creates the traces folder beforehand, so the run has to.
        var trace = Path.Combine(_folder, "traces", "flow.jsonl");
        using var error = new StringWriter();

        var code = GameRun.Run(Options(trace: trace), NoDisplay, error);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(File.Exists(trace));
    }

    [Fact]
    public void UnknownScene_IsRefusedListingTheKnownOnes()
    {
        using var error = new StringWriter();

        var code = GameRun.Run(Options(scene: "Nowhere"), NoDisplay, error);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("no scene named 'Nowhere'; known scenes: ", error.ToString());
        Assert.Contains("render-showcase", error.ToString());
    }

    [Fact]
    public void BrokenReplayFile_IsRefusedBeforeTheFirstFrame()
    {
        var replay = Path.Combine(_folder, "broken.jsonl");
        File.WriteAllText(replay, "{\"frame\":1}\n{oops\n");
        using var error = new StringWriter();

        var code = GameRun.Run(Options(replay: replay), NoDisplay, error);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("broken.jsonl: line 2", error.ToString());
    }
}
