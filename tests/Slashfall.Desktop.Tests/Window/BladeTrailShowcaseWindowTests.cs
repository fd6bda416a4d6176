using System.Globalization;
using System.Text;

namespace Slashfall.Desktop.Tests.Window;

/// <summary>The blade's light trail in its showcase scene: over the solid pillar it crosses, never hidden inside it.</summary>
[Collection(WindowCollection.Name)]
public sealed class BladeTrailShowcaseWindowTests : IDisposable
{
    // The showcase scene: a solid red pillar standing on the blade's plane. A first run finds it on
    // the screen; the second strokes across it, fast, and the picture is taken while the blade is
    // still over it, so the trail then lies over the pillar's face.
    private const int StrokeStart = 30;
    private const float PixelsPerFrame = 28f;
    private const int FramesToCentre = 5;
    private const int LastFrame = StrokeStart + FramesToCentre + 1;

    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-trail-showcase-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SLASHFALL_KEEP_SHOTS") is null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private string Replay(string name, (float StartX, int Y)? stroke)
    {
        var lines = new StringBuilder();
        for (var frame = 1; frame <= LastFrame; frame++)
        {
            var (x, y, down) = (270f, 900f, false);
            if (stroke is { } line && frame >= StrokeStart)
            {
                (x, y, down) = (line.StartX + ((frame - StrokeStart) * PixelsPerFrame), line.Y, true);
            }

            lines.Append(CultureInfo.InvariantCulture, $$"""{"frame":{{frame}},"dt":0.016667,"width":540,"height":960,"x":{{x}},"y":{{y}},"buttons":{{(down ? 1 : 0)}},"keys":[]}""").Append('\n');
        }

        var path = Path.Combine(_folder, name + ".jsonl");
        File.WriteAllText(path, lines.ToString());
        return path;
    }

    private PngImage Shot(string name, (float StartX, int Y)? stroke)
    {
        var shot = Path.Combine(_folder, name + ".png");
        var run = GameProcess.RunGameUnderXvfb(["--scene", "blade-trail", "--replay", Replay(name, stroke), "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(_folder, name + "-data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return PngImage.Read(shot);
    }

    [WindowFact]
    public void Trail_ShowsBrightOverASolidPillarItCrosses()
    {
        var still = Shot("still", stroke: null);
        var (centreX, centreY) = RedCentre(still);
        var slashed = Shot("slashed", (centreX - (FramesToCentre * PixelsPerFrame), centreY));

        // Half a frame's travel behind the blade, on the stroke's line, on the pillar.
        var x = (int)(centreX - (PixelsPerFrame * 0.5f));
        var body = still[x, centreY];
        var trail = slashed[x, centreY];
        var report = $"at ({x}, {centreY}): pillar {body}, with the trail {trail}";

        Assert.True(IsRed(body), $"expected the red pillar under the stroke; {report}");
        Assert.True(trail.B > body.B + 90 && trail.G > body.G + 60, $"expected the blue-white trail over the pillar; {report}");
    }

    private static bool IsRed((byte R, byte G, byte B) c) => c.R > 2 * c.G && c.R > 2 * c.B;

    /// <summary>The middle of the red pillar's pixels (the screenshot has nothing else that red).</summary>
    private static (int X, int Y) RedCentre(PngImage image)
    {
        long sumX = 0, sumY = 0, count = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (IsRed(image[x, y]))
                {
                    sumX += x;
                    sumY += y;
                    count++;
                }
            }
        }

        Assert.True(count > 2000, $"the pillar is not on the screen ({count} red pixels)");
        return ((int)(sumX / count), (int)(sumY / count));
    }
}
