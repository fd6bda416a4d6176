using System.Text.RegularExpressions;

namespace Slashfall.Desktop.Tests.Window;

/// <summary>The gallery command, run for real under a virtual screen: a picture of every level and screen, each a real frame.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class GalleryWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-gallery-test-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SLASHFALL_KEEP_SHOTS") is null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [WindowFact]
    public void Gallery_WritesAFrameOfEveryLevelAndScreen_WithAnIndex()
    {
        var run = GameProcess.RunGameUnderXvfb(["gallery", _folder], hangLimit: TimeSpan.FromMinutes(10));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}\n{run.Output}");

        // Every level and screen starts clean, one after the other in one process: a boss level
        // after others still finds its own cut score, and a level launched before the remote
        // configuration has values plays the record order without a warning.
        var complaints = (run.Output + "\n" + run.Error).Split('\n').Where(l => l.StartsWith("[warn]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));

        var levels = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "resources", "Levels"), "*.json", SearchOption.AllDirectories).Length;
        var index = File.ReadAllText(Path.Combine(_folder, "index.html"));
        var listed = ImageSource().Matches(index).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(levels, listed.Count(f => f.StartsWith("level-", StringComparison.Ordinal)));
        Assert.Contains("screen-title.png", listed);
        Assert.Contains("screen-pause.png", listed);
        Assert.Contains("screen-skins.png", listed);
        Assert.Contains("screen-complete.png", listed);
        Assert.Contains("screen-fail.png", listed);

        foreach (var file in listed)
        {
            var image = PngImage.Read(Path.Combine(_folder, file));
            Assert.Equal((540, 960), (image.Width, image.Height));

            // A drawn frame, not a cleared window: many colours over the whole picture, and the
            // play area (the lower two thirds, where a level's figures stand) is not one flat colour.
            Assert.True(image.DistinctColors() > 400, $"{file}: only {image.DistinctColors()} colours");
            Assert.True(DistinctColorsIn(image, 320, 960) > 150, $"{file}: the lower two thirds are nearly flat");
        }
    }

    private static int DistinctColorsIn(PngImage image, int fromRow, int toRow)
    {
        var seen = new HashSet<int>();
        for (var y = fromRow; y < toRow; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                seen.Add(r | (g << 8) | (b << 16));
            }
        }

        return seen.Count;
    }

    [GeneratedRegex("<img src=\"([^\"]+)\"")]
    private static partial Regex ImageSource();
}
