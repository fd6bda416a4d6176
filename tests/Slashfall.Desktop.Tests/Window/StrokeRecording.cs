using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Slashfall.Desktop.Tests.Window;

/// <summary>
/// A recording of the first level (played with <c>--level 1</c>, past the title) made from where the
/// game says its bodies and buttons are: it asks a short headless run for the screen targets
/// (<c>--targets</c>), then answers the tracking question and strokes once through each enemy. So it
/// aims at the bodies however they are modelled and framed.
/// </summary>
internal static class StrokeRecording
{
    public const string FrameTime = "0.016666668";

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    public sealed record Target(string Tag, string Name, float X, float Y, float Width);

    /// <summary>Writes the recording to <paramref name="path"/>; <paramref name="work"/> holds the scratch runs.</summary>
    public static IReadOnlyList<Target> Write(string path, string work)
    {
        var idle = Path.Combine(work, "idle.jsonl");
        var lines = new StringBuilder();
        for (var frame = 1; frame <= 40; frame++)
        {
            lines.Append(Line(frame, 270, 940, 0)).Append('\n');
        }

        File.WriteAllText(idle, lines.ToString());
        var targetsFile = Path.Combine(work, "targets.jsonl");
        var data = Path.Combine(work, "targets-data");
        Directory.CreateDirectory(data);
        var run = GameProcess.RunGame(["--headless", "--level", "1", "--replay", idle, "--fixed-dt", FrameTime, "--data-dir", data, "--targets", targetsFile]);
        if (run.ExitCode != 0)
        {
            throw new InvalidOperationException($"the targets run failed ({run.ExitCode}): {run.Error}");
        }

        var targets = File.ReadAllLines(targetsFile).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize<Target>(l, Json)!).ToList();
        var frames = new List<(float X, float Y, int Buttons)>();
        void Idle(int n)
        {
            for (var i = 0; i < n; i++)
            {
                frames.Add((270, 940, 0));
            }
        }

        void Drag(float x0, float y0, float x1, float y1, int n)
        {
            for (var i = 0; i <= n; i++)
            {
                frames.Add((x0 + ((x1 - x0) * i / n), y0 + ((y1 - y0) * i / n), 1));
            }

            frames.Add((x1, y1, 0));
        }

        Idle(40);
        if (targets.FirstOrDefault(t => t.Tag == "Button" && t.Name == "Share") is { } share)
        {
            Drag(share.X, share.Y, share.X, share.Y, 3);
        }

        Idle(20);
        foreach (var enemy in targets.Where(t => t.Tag == "Enemy"))
        {
            var half = Math.Max(enemy.Width * 0.8f, 40f);
            Drag(enemy.X - half, enemy.Y, enemy.X + half, enemy.Y + 4, 6);
            Idle(12);
        }

        Idle(120);
        lines.Clear();
        for (var i = 0; i < frames.Count; i++)
        {
            lines.Append(Line(i + 1, frames[i].X, frames[i].Y, frames[i].Buttons)).Append('\n');
        }

        File.WriteAllText(path, lines.ToString());
        return targets;
    }

    private static string Line(int frame, float x, float y, int buttons) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"frame\":{frame},\"dt\":0.016666668,\"width\":540,\"height\":960,\"x\":{x:0.##},\"y\":{y:0.##},\"buttons\":{buttons}}}");
}
