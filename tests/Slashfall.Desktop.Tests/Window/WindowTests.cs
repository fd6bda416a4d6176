/*
 * Runs the game as a child process and judges it from outside, by its exit code, its error output
 * and the screenshot it saves. Tests that open a window run under Xvfb and are marked WindowFact,
 * while the other two take the display variables away and are plain facts. The figures for
 * allocations and mesh uploads are cut out of the game's log lines by the regexes at the end, so
 * rewording those lines breaks the test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Slashfall.Desktop.Launch;

namespace Slashfall.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed partial class WindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void Window_120Frames_SavesAScreenshotOfTheWholeWindowThatShowsTheScene()
    {
        // The shots folder is not created here, so the run has to make it before it can save the
        // picture.
        var shot = Path.Combine(_folder, "shots", "last.png");

        var run = GameProcess.RunGameUnderXvfb(["--level", "1", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}: {run.Error}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColors() > 64, $"the screenshot is (nearly) one flat colour: {image.DistinctColors()} colours");
        Assert.NotEqual(image[270, 20], image[270, 700]);

        // Without a sound device (a virtual screen on a build machine) one line says the game runs silent.
        var silent = Regex.Count(run.Error, Regex.Escape(Slashfall.Desktop.Audio.SoundDevice.NoneLine));
        Assert.Equal(Slashfall.Desktop.Audio.SoundDevice.Likely() ? 0 : 1, silent);
    }

    [WindowFact]
    public void Window_SteadyFrames_AllocateNothingAndUploadNoMeshes()
    {
        var run = GameProcess.RunGameUnderXvfb(["--frames", "600", "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // Success is checked before the group is parsed: a failed match has an empty group, and
        // the parse would throw without showing the output.
        var allocations = AllocationLine().Match(run.Error);
        Assert.True(allocations.Success, $"no allocation line in: {run.Error}");

        // A few hundred bytes go to one-off work (first calls, new contact pairs); anything per frame shows as thousands.
        Assert.True(long.Parse(allocations.Groups[1].Value, CultureInfo.InvariantCulture) < 4096, allocations.Value);

        // Every mesh is uploaded in the first frames; the ribbon rewritten each frame stays in its buffers.
        var uploads = UploadLine().Match(run.Error);
        Assert.True(uploads.Success, $"no upload line in: {run.Error}");
        // The captured number is the frame of the last upload, not the count of chunks: many
        // chunks made by frame 10 pass, a single one in frame 11 fails.
        Assert.True(int.Parse(uploads.Groups[1].Value, CultureInfo.InvariantCulture) <= 10, uploads.Value);
    }

    [Fact]
    public void NoDisplay_NoHeadless_SaysSoInOneLineAndExitsNonZero()
    {
        // Both variables are taken away, so that a desktop session on the machine, X or Wayland,
        // cannot let the window open.
        var run = GameProcess.RunGame(["--frames", "5", "--data-dir", Path.Combine(_folder, "data")], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(ExitCodes.NoDisplay, run.ExitCode);
        // The whole error output is compared, so a stack trace or a second line fails the test.
        Assert.Equal("Slashfall needs a display to open its window, and DISPLAY is not set: run it on a desktop, under xvfb-run, or with --headless.", run.Error.Trim());
    }

    [Fact]
    public void Headless_RunsWithoutADisplay()
    {
        var run = GameProcess.RunGame(["--headless", "--frames", "60", "--data-dir", Path.Combine(_folder, "data")], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("Stopped: ran 60 frames", run.Error);
    }

    [GeneratedRegex(@"Main-thread allocations over frames \d+-\d+: (\d+) bytes")]
    private static partial Regex AllocationLine();

    [GeneratedRegex(@"Mesh uploads: \d+ chunks made, the last in frame (\d+)")]
    private static partial Regex UploadLine();
}
