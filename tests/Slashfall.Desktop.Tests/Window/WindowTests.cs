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
        var shot = Path.Combine(_folder, "shots", "last.png");

        var run = GameProcess.RunGameUnderXvfb(["--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}: {run.Error}");
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColors() > 64, $"the screenshot is (nearly) one flat colour: {image.DistinctColors()} colours");
        Assert.NotEqual(image[270, 20], image[270, 700]);
    }

    [WindowFact]
    public void Window_SteadyFrames_AllocateNothingOnTheMainThread()
    {
        var run = GameProcess.RunGameUnderXvfb(["--frames", "600", "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var match = AllocationLine().Match(run.Error);
        Assert.True(match.Success, $"no allocation line in: {run.Error}");

        // A few hundred bytes go to one-off work (first calls, tier-up); anything per frame shows as thousands.
        Assert.True(long.Parse(match.Groups[1].Value) < 4096, match.Value);
    }

    [Fact]
    public void NoDisplay_NoHeadless_SaysSoInOneLineAndExitsNonZero()
    {
        var run = GameProcess.RunGame(["--frames", "5", "--data-dir", Path.Combine(_folder, "data")], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(ExitCodes.NoDisplay, run.ExitCode);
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
}
