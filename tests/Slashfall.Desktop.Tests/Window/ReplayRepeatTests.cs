/*
 * Checks that a recording of sword strokes plays out the same each time: headless, in a window,
 * and under the game's own --verify-replay. Each test has StrokeRecording write the recording from
 * the enemies' screen positions, then plays it in a child process and compares the event traces
 * and state logs left behind. The recording, logs and data directories of a test share one
 * temporary folder, which Dispose deletes.
 */
namespace Slashfall.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ReplayRepeatTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-repeat-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Data(string name)
    {
        var path = Path.Combine(_folder, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// The name keys the trace, the state log and the data directory, so two runs in one test need
    /// different names, or the second would write over the first one's logs.
    /// </summary>
    private (GameProcess.Result Run, string Trace, string States) Play(string recording, string name, bool window)
    {
        var trace = Path.Combine(_folder, name + ".trace.jsonl");
        var states = Path.Combine(_folder, name + ".states.jsonl");
        string[] args = ["--level", "1", "--replay", recording, "--fixed-dt", StrokeRecording.FrameTime, "--data-dir", Data(name), "--trace", trace, "--state-log", states];
        var run = window ? GameProcess.RunGameUnderXvfb(args) : GameProcess.RunGame(["--headless", .. args]);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}: {run.Error}");
        return (run, trace, states);
    }

    /// <summary>
    /// Matches plain text and not parsed JSON, so it relies on the trace having no space after its
    /// colons.
    /// </summary>
    private static int Sliced(string trace) =>
        File.ReadLines(trace).Count(l => l.Contains("\"kind\":\"event\"", StringComparison.Ordinal) && l.Contains("\"event\":\"Enemy Sliced\"", StringComparison.Ordinal));

    [Fact]
    public void HeadlessReplay_CutsEveryEnemyItStrokes_AndVerifyReplayFindsBothRunsTheSame()
    {
        var recording = Path.Combine(_folder, "strokes.jsonl");
        var enemies = StrokeRecording.Write(recording, _folder).Count(t => t.Tag == "Enemy");
        // Without this guard a screen with no enemies would pass the count below as 0 equals 0.
        Assert.True(enemies >= 3, $"only {enemies} enemies on the screen to aim at");

        var (_, trace, _) = Play(recording, "headless", window: false);
        Assert.Equal(enemies, Sliced(trace));

        var verify = GameProcess.RunGame(["--verify-replay", recording, "--level", "1", "--fixed-dt", StrokeRecording.FrameTime, "--data-dir", Data("verify")]);
        Assert.True(verify.ExitCode == 0, $"exit {verify.ExitCode}: {verify.Output} {verify.Error}");
        Assert.Contains("replay repeats", verify.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void TheSameRecording_PlaysTheSameInTheWindowAndHeadless()
    {
        var recording = Path.Combine(_folder, "strokes.jsonl");
        Assert.Contains(StrokeRecording.Write(recording, _folder), t => t.Tag == "Enemy");

        var headless = Play(recording, "headless", window: false);
        var window = Play(recording, "window", window: true);

        Assert.True(Sliced(headless.Trace) > 0, "the recording cut nothing");
        Assert.Equal(File.ReadAllText(headless.Trace), File.ReadAllText(window.Trace));
        Assert.Equal(File.ReadAllLines(headless.States), File.ReadAllLines(window.States));
    }
}
