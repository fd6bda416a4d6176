using System.Globalization;
using System.Text;
using Slashfall.Desktop.Tests.Window;

namespace Slashfall.Desktop.Tests.Launch;

/// <summary>
/// One recording played by two separate runs of the real executable gives the same state-machine
/// trace and the same pose of every body in every frame: nothing that is fixed per process (hash
/// seeds, object numbering, when background work lands) decides how the halves of a cut fall.
/// </summary>
public sealed class CrossProcessReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-two-runs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(2)] // six enemies in a row, all cut by one stroke
    [InlineData(12)] // bouncing balls among the enemies
    public void SameRecording_InTwoProcesses_GivesByteEqualTracesAndPoses(int level)
    {
        var recording = Path.Combine(_folder, "stroke.jsonl");
        File.WriteAllText(recording, StrokeAcrossTheRow());

        var (trace1, poses1) = Play(level, recording, "first");
        var (trace2, poses2) = Play(level, recording, "second");

        Assert.Contains("\"event\":\"Enemy Sliced\"", trace1);
        Assert.True(trace1 == trace2, $"the traces part at line {FirstDifference(trace1, trace2)}");
        Assert.True(poses1 == poses2, $"the body poses part at line {FirstDifference(poses1, poses2)}");
    }

    private (string Trace, string Poses) Play(int level, string recording, string name)
    {
        var data = Path.Combine(_folder, name);
        var trace = Path.Combine(_folder, name + ".trace");
        var poses = Path.Combine(_folder, name + ".poses");
        var run = GameProcess.RunGame(
            ["--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--replay", recording, "--fixed-dt", "0.016666668",
             "--data-dir", data, "--trace", trace, "--state-log", poses],
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.Error);
        return (File.ReadAllText(trace), File.ReadAllText(poses));
    }

    /// <summary>
    /// Answers the tracking question, then one quick stroke across the screen at the enemies' chest
    /// height (540 x 960, the camera frames the row of enemies at about y 785), then four seconds
    /// of the halves falling and landing.
    /// </summary>
    private static string StrokeAcrossTheRow()
    {
        var lines = new StringBuilder();
        var frame = 0;
        void Add(float x, float y, int buttons) => lines.Append(CultureInfo.InvariantCulture,
            $"{{\"frame\":{++frame},\"dt\":0.016666668,\"width\":540,\"height\":960,\"x\":{x},\"y\":{y},\"buttons\":{buttons}}}\n");

        for (var i = 0; i < 40; i++)
        {
            Add(270, 940, 0);
        }

        for (var i = 0; i < 4; i++)
        {
            Add(270, 595, 1);
        }

        Add(270, 595, 0);

        for (var i = 0; i < 20; i++)
        {
            Add(270, 940, 0);
        }

        for (var i = 0; i <= 12; i++)
        {
            Add(-20 + (580 * i / 12f), 725, 1);
        }

        Add(560, 725, 0);

        for (var i = 0; i < 240; i++)
        {
            Add(270, 940, 0);
        }

        return lines.ToString();
    }

    private static int FirstDifference(string a, string b)
    {
        var linesA = a.Split('\n');
        var linesB = b.Split('\n');
        for (var i = 0; i < Math.Min(linesA.Length, linesB.Length); i++)
        {
            if (linesA[i] != linesB[i])
            {
                return i + 1;
            }
        }

        return Math.Min(linesA.Length, linesB.Length) + 1;
    }
}
