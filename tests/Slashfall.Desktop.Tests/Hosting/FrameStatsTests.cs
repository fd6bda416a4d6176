/*
 * Tests frame timing through a whole FrameLoop run fed by a small replay. One test gives the loop
 * a FrameStatsFile through Stats and reads the CSV back: a header, then a row per frame with the
 * frame number first, the parts in the middle and the total last. The other counts how often the
 * loop asks the platform to switch its readout.
 */
using System.Globalization;
using Slashfall.Desktop.Hosting;
using Slashfall.Desktop.Input;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;

namespace Slashfall.Desktop.Tests.Hosting;

/// <summary><c>--stats</c> and the F3 readout: frame times by part, headless and in replays.</summary>
public sealed class FrameStatsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-stats-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed class Busy : Component
    {
        /// <summary>
        /// Holds the loop's result, so the work cannot be dropped as unused.
        /// </summary>
        public double sink;

        protected override void Update()
        {
            // Enough work that the update column is never all zeros.
            for (var i = 0; i < 20_000; i++)
            {
                sink += Math.Sqrt(i);
            }
        }
    }

    [Fact]
    public void Stats_HeadlessReplay_WritesOneLinePerFrameWithEveryPartAndATotal()
    {
        var replay = Path.Combine(_folder, "short.jsonl");
        File.WriteAllLines(replay, Enumerable.Range(1, 6).Select(f => $$"""{"frame":{{f}},"dt":0.016667,"width":540,"height":960}"""));
        // The out folder does not exist yet, so it has to be created along with the file.
        var statsPath = Path.Combine(_folder, "out", "stats.csv");
        var scene = new Scene();
        scene.CreateObject("busy").AddComponent<Busy>();

        // The using block closes the file before it is read back.
        using (var stats = new FrameStatsFile(statsPath))
        {
            new FrameLoop(scene, new HeadlessPlatform(1f / 60f), frames: null, fixedDeltaTime: null, screenshotPath: null, InputReplay.Load(replay), recorder: null) { Stats = stats }.Run();
        }

        var lines = File.ReadAllLines(statsPath);
        Assert.Equal(FrameStatsFile.Header, lines[0]);
        Assert.Equal(7, lines.Length);
        var header = lines[0].Split(',');
        for (var i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            Assert.Equal(header.Length, cells.Length);
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), cells[0]);
            var parts = cells[1..^1].Select(c => double.Parse(c, CultureInfo.InvariantCulture)).ToArray();
            Assert.All(parts, p => Assert.True(p >= 0));
            // Minus one because parts has lost the frame column: a name at header index 2 is at
            // parts index 1.
            Assert.True(parts[Array.IndexOf(header, "update_ms") - 1] > 0);

            // The total is the sum of the parts, as printed to the microsecond.
            Assert.Equal(parts.Sum(), double.Parse(cells[^1], CultureInfo.InvariantCulture), 0.01);
        }
    }

    [Fact]
    public void FrameTimeKey_InAReplay_TogglesTheReadout()
    {
        var replay = Path.Combine(_folder, "f3.jsonl");
        // keysPressed marks the frame a key goes down, while keys lists what is held; frame 5 has
        // only the second.
        File.WriteAllLines(replay, [
            """{"frame":1,"width":540,"height":960}""",
            """{"frame":2,"width":540,"height":960,"keys":["F3"],"keysPressed":["F3"]}""",
            """{"frame":3,"width":540,"height":960}""",
            """{"frame":4,"width":540,"height":960,"keys":["F3"],"keysPressed":["F3"]}""",
            """{"frame":5,"width":540,"height":960,"keys":["F3"]}""",
        ]);
        var platform = new ScriptedPlatform();

        new FrameLoop(new Scene(), platform, frames: null, fixedDeltaTime: null, screenshotPath: null, InputReplay.Load(replay), recorder: null).Run();

        // Pressed twice; held on the last frame is no new press.
        Assert.Equal(2, platform.FrameTimeToggles);
    }
}
