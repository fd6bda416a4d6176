using System.Globalization;
using System.Text;

namespace Slashfall.Desktop.Tests.Window;

/// <summary>The blade's light trail as it shows in the window: over the body it cuts through, never behind it.</summary>
[Collection(WindowCollection.Name)]
public sealed class BladeTrailWindowTests : IDisposable
{
    // The stroke runs across the first enemy's belly (a red shirt), fast, and the picture is taken
    // just after the blade went in: the trail then lies over the enemy's shirt.
    private const int StrokeStart = 60;
    private const float PixelsPerFrame = 28f;
    private const int LastFrame = 65;

    private readonly string _folder = Directory.CreateTempSubdirectory("slashfall-trail-").FullName;
    private readonly int StrokeY;
    private readonly float StartX;

    public BladeTrailWindowTests()
    {
        // Aim through the level's camera: the belly of the first enemy, two frames' travel after the blade reached it.
        var layout = LevelLayout.OfFirstLevel();
        var torso = layout.PositionOf("Enemy 1", "Hips/Torso");
        var belly = layout.ScreenPoint(torso + new System.Numerics.Vector3(0f, 0.18f, 0.15f));
        StrokeY = (int)MathF.Round(belly.Y);
        StartX = belly.X - ((LastFrame - StrokeStart - 1.5f) * PixelsPerFrame);
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SLASHFALL_KEEP_SHOTS") is null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private string Replay(string name, bool stroke)
    {
        var lines = new StringBuilder();
        for (var frame = 1; frame <= LastFrame; frame++)
        {
            // A click where a first run's consent prompt has its "don't share" button, then the stroke.
            var (x, y, down) = (270f, 535f, frame is 5 or 6);
            if (stroke && frame >= StrokeStart)
            {
                (x, y, down) = (StartX + ((frame - StrokeStart) * PixelsPerFrame), StrokeY, true);
            }

            lines.Append(CultureInfo.InvariantCulture, $$"""{"frame":{{frame}},"dt":0.016667,"width":540,"height":960,"x":{{x}},"y":{{y}},"buttons":{{(down ? 1 : 0)}},"keys":[]}""").Append('\n');
        }

        var path = Path.Combine(_folder, name + ".jsonl");
        File.WriteAllText(path, lines.ToString());
        return path;
    }

    private PngImage Shot(string name, bool stroke)
    {
        var shot = Path.Combine(_folder, name + ".png");
        var run = GameProcess.RunGameUnderXvfb(["--level", "1", "--replay", Replay(name, stroke), "--fixed-dt", "0.0166667", "--screenshot", shot, "--data-dir", Path.Combine(_folder, name + "-data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return PngImage.Read(shot);
    }

    [WindowFact]
    public void Trail_ShowsBrightOverTheBodyItCrosses()
    {
        var still = Shot("still", stroke: false);
        var slashed = Shot("slashed", stroke: true);

        // Two frames behind the blade, on the stroke's line.
        var x = (int)(StartX + ((LastFrame - StrokeStart - 1.5f) * PixelsPerFrame));
        var body = still[x, StrokeY];
        var trail = slashed[x, StrokeY];
        var report = $"at ({x}, {StrokeY}): body {body}, with the trail {trail}";

        Assert.True(body.R > 2 * body.G && body.R > 2 * body.B, $"expected the enemy's red shirt under the stroke; {report}");
        Assert.True(trail.B > body.B + 90 && trail.G > body.G + 60, $"expected the blue-white trail over the shirt; {report}");
    }
}
