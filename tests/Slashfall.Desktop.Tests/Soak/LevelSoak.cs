using System.Globalization;
using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Scenes;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Desktop.Tests.Soak;

/// <summary>
/// The soak: one random recording replayed twice through a level of the real game (headless, fixed
/// frame time, its own data folder each time), with a <see cref="SoakProbe"/> in the scene and the
/// state machines traced. What it finds: error lines, non-finite transforms, how the heap moved, and
/// the first line where the two traces differ.
/// </summary>
internal static class LevelSoak
{
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The level numbers there are records for, 1 to the number of records, in the game's order.</summary>
    public static IReadOnlyList<int> LevelNumbers()
    {
        var folder = Path.Combine(ContentDirectory, "resources", "Levels");
        var count = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Length : 0;
        return [.. Enumerable.Range(1, count)];
    }

    public static SoakResult Run(int level, int frames, int seed, string folder, int memoryEvery)
    {
        var recording = Path.Combine(folder, $"level{level}-{seed}.jsonl");
        SoakRecording.Write(recording, frames, seed);
        var first = RunOnce(level, recording, frames, Path.Combine(folder, $"level{level}-a"), memoryEvery);
        var second = RunOnce(level, recording, frames, Path.Combine(folder, $"level{level}-b"), memoryEvery);
        return new SoakResult(level, seed, first, second, FirstDifference(first.TracePath, second.TracePath));
    }

    private static SoakRun RunOnce(int level, string recording, int frames, string folder, int memoryEvery)
    {
        var trace = folder + ".trace.jsonl";
        var options = new LaunchOptions
        {
            Headless = true,
            Frames = frames,
            DataDirectory = folder,
            ContentDirectory = ContentDirectory,
            SceneName = SceneCatalog.DefaultScene,
            FixedDeltaTime = SoakRecording.FrameSeconds,
            ReplayPath = recording,
            Level = level,
            TracePath = trace,
        };
        using var log = new CapturedLog();
        using var error = new StringWriter();
        SoakProbe? probe = null;
        var exitCode = GameRun.Run(options, static _ => null, error, scene =>
        {
            // As the game plays: levels hold the collector off (the probe's weighing brings it back).
            Slashfall.Game.GameData.LevelCollectorHold.Enable(scene);
            probe = scene.GetOrAddSystem(s => new SoakProbe(s));
            probe.MemoryEvery = memoryEvery;
        });

        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)
            .Concat(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            .ToList();
        var stop = log.Messages.LastOrDefault(m => m.StartsWith("Stopped:", StringComparison.Ordinal)) ?? "(no stop line)";
        return new SoakRun(exitCode, trace, errors, probe!, stop);
    }

    /// <summary>Null when the two trace files are equal byte for byte, else the first line that differs.</summary>
    private static string? FirstDifference(string a, string b)
    {
        if (!File.Exists(a) || !File.Exists(b))
        {
            return "a trace file is missing";
        }

        if (File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b)))
        {
            return null;
        }

        var left = File.ReadAllLines(a);
        var right = File.ReadAllLines(b);
        for (var i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            var l = i < left.Length ? left[i] : "(end)";
            var r = i < right.Length ? right[i] : "(end)";
            if (l != r)
            {
                return string.Create(CultureInfo.InvariantCulture, $"line {i + 1}: {Short(l)} | {Short(r)}");
            }
        }

        return "the files differ in their line endings";
    }

    private static string Short(string line) => line.Length <= 160 ? line : line[..157] + "...";
}

/// <summary>One pass of a soak through a level.</summary>
internal sealed record SoakRun(int ExitCode, string TracePath, IReadOnlyList<string> Errors, SoakProbe Probe, string StopLine)
{
    /// <summary>Heap growth from the second weighing (after warm-up) to the last, in bytes; 0 with fewer than three weighings.</summary>
    public long HeapGrowth => Probe.Memory.Count < 3 ? 0 : Probe.Memory[^1].Bytes - Probe.Memory[1].Bytes;
}

/// <summary>Both passes of a soak through a level, and where their traces part.</summary>
internal sealed record SoakResult(int Level, int Seed, SoakRun First, SoakRun Second, string? TraceDifference)
{
    public string Describe()
    {
        var nonFinite = First.Probe.FirstNonFinite ?? Second.Probe.FirstNonFinite;
        return string.Create(CultureInfo.InvariantCulture,
            $"level {Level} (seed {Seed}): {First.StopLine}; exit {First.ExitCode}/{Second.ExitCode}; errors {First.Errors.Count}/{Second.Errors.Count}; " +
            $"non-finite transforms {First.Probe.ObjectsWithNonFinite}/{Second.Probe.ObjectsWithNonFinite}; " +
            $"heap {string.Join(" ", First.Probe.Memory.Select(m => $"{m.Frame}:{m.Bytes / 1024}K"))} (growth {First.HeapGrowth / 1024}K/{Second.HeapGrowth / 1024}K); " +
            $"traces {(TraceDifference is null ? "identical" : "differ at " + TraceDifference)}") +
            (nonFinite is null ? "" : "; first non-finite transform: " + nonFinite);
    }
}
