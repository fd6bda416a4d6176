/*
 * Judges a recording by running the program itself twice and comparing the files the two runs
 * leave behind. Run gives each run its own folder, described by RunFiles, has PrepareData fill it
 * and then has RunChild start the process and wait for it, so the second run starts only after the
 * first has ended. FirstDifference then reads the two state logs, and after them the two traces,
 * in step, with FrameOf supplying the frame numbers. Nothing is compared unless both children exit
 * with 0.
 */
using System.Diagnostics;
using System.Globalization;
using Slashfall.Desktop.Launch;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Desktop.Replay;

/// <summary>
/// <c>--verify-replay FILE</c>: plays a recording twice, each time in a fresh headless process with a
/// fresh data folder (holding only the given folder's settings.json) and the same fixed frame time,
/// writing the state machines' trace and a per-frame hash of every body's pose; then compares the
/// two runs and names the first frame where they part. Exit 0 when they are the same, 1 when not.
/// The scene and the level asked for (<c>--scene</c>, <c>--level</c>) go to both runs.
/// </summary>
internal static class ReplayVerifier
{
    /// <summary>
    /// Stands in when the caller gives no frame time, so both children are always told an explicit
    /// and equal step.
    /// </summary>
    public const float DefaultFrameTime = 1f / 60f;

    public static int Run(string recording, string dataDirectory, float? fixedDeltaTime, string? scene, int? level, TextWriter output, TextWriter error)
    {
        var extra = new List<string>();
        if (scene is not null)
        {
            extra.AddRange(["--scene", scene]);
        }

        // Tests for null rather than for zero, so level 0 is passed on too. The invariant culture
        // keeps the digits readable to the child under any locale.
        if (level is { } number)
        {
            extra.AddRange(["--level", number.ToString(CultureInfo.InvariantCulture)]);
        }

        // A uniquely named folder keeps verifications running at the same time out of each other's
        // files.
        var work = Directory.CreateTempSubdirectory("slashfall-verify-").FullName;
        try
        {
            var runs = new RunFiles[2];
            for (var i = 0; i < runs.Length; i++)
            {
                runs[i] = new RunFiles(Path.Combine(work, $"run{i + 1}"));
                PrepareData(dataDirectory, runs[i].Data);
                // A failed first run ends the loop before the second starts. Its output is printed
                // because the run's files are deleted in the finally block.
                var exit = RunChild(recording, runs[i], fixedDeltaTime ?? DefaultFrameTime, extra, out var log);
                if (exit != 0)
                {
                    error.WriteLine($"slashfall: --verify-replay: run {i + 1} ended with exit code {exit}:\n{log}");
                    return ExitCodes.Failed;
                }
            }

            var stateDiff = FirstDifference(runs[0].States, runs[1].States);
            var traceDiff = FirstDifference(runs[0].Trace, runs[1].Trace);
            if (stateDiff is null && traceDiff is null)
            {
                // The state log holds one line per frame, so its line count is the frame count;
                // the files are equal here, so either would do.
                var frames = File.ReadLines(runs[0].States).Count();
                output.WriteLine($"replay repeats: {frames} frames, the same trace and the same body poses in both runs");
                return ExitCodes.Ok;
            }

            // At least one difference exists here. A missing one counts as int.MaxValue so that
            // Min passes over it: poses parting at 120 with equal traces give 120, and traces
            // parting at 118 as well give 118.
            var frame = Math.Min(stateDiff?.Frame ?? int.MaxValue, traceDiff?.Frame ?? int.MaxValue);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay differs from frame {frame}"));
            if (stateDiff is { } s)
            {
                output.WriteLine($"  body poses, frame {s.Frame}:\n    run 1: {s.First}\n    run 2: {s.Second}");
            }

            if (traceDiff is { } t)
            {
                output.WriteLine($"  trace, frame {t.Frame}:\n    run 1: {t.First}\n    run 2: {t.Second}");
            }

            return 1;
        }
        finally
        {
            // An exception escaping from a finally block would replace the verdict being returned,
            // so a failed delete is swallowed.
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }

    /// <summary>
    /// Only names paths and creates nothing. Creating Data also creates Folder, its parent, where
    /// the other two files go.
    /// </summary>
    private sealed record RunFiles(string Folder)
    {
        public string Data => Path.Combine(Folder, "data");

        public string Trace => Path.Combine(Folder, "trace.jsonl");

        public string States => Path.Combine(Folder, "states.jsonl");
    }

    /// <summary>
    /// First and Second hold the raw lines of run 1 and run 2, or a note that the file had already
    /// ended.
    /// </summary>
    private sealed record Difference(int Frame, string First, string Second);

    /// <summary>
    /// Copies settings.json alone, so nothing else in the source folder can influence a run.
    /// Without that file the target simply stays empty.
    /// </summary>
    private static void PrepareData(string source, string target)
    {
        Directory.CreateDirectory(target);
        var settings = Path.Combine(source, "settings.json");
        if (File.Exists(settings))
        {
            File.Copy(settings, Path.Combine(target, "settings.json"));
        }
    }

    private static int RunChild(string recording, RunFiles files, float frameTime, List<string> extra, out string log)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var host = Environment.ProcessPath ?? "dotnet";
        start.FileName = host;
        // Under the dotnet host the process path is the host, not the program, so the assembly
        // must come first as an argument. The fallback name above takes this branch too.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(ReplayVerifier).Assembly.Location);
        }

        // "R" writes a float so that it parses back to the same bits, and the invariant culture
        // avoids a decimal comma. Separate list entries need no quoting for paths with spaces.
        foreach (var arg in new[]
        {
            "--headless", "--replay", recording, "--fixed-dt", frameTime.ToString("R", CultureInfo.InvariantCulture),
            "--data-dir", files.Data, "--trace", files.Trace, "--state-log", files.States,
        }.Concat(extra))
        {
            start.ArgumentList.Add(arg);
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        // Both pipes must be drained at once: a child blocked on a full output pipe would never
        // close its error pipe, and the read below would wait forever.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEnd();
        child.WaitForExit();
        log = stdout.Result + stderr;
        Log.Info($"verify-replay: run in {files.Folder} exited {child.ExitCode}");
        return child.ExitCode;
    }

    /// <summary>The first line where two JSON-lines files differ, with the frame it belongs to.</summary>
    private static Difference? FirstDifference(string first, string second)
    {
        using var a = new StreamReader(first);
        using var b = new StreamReader(second);
        var lastFrame = 0;
        while (true)
        {
            var lineA = a.ReadLine();
            var lineB = b.ReadLine();
            if (lineA is null && lineB is null)
            {
                return null;
            }

            // When one file ends early, the other's line gives the frame: run 1 stopping after 99
            // while run 2 goes on reports 100. Lines without a number fall back to the last frame
            // seen.
            var frame = FrameOf(lineA) ?? FrameOf(lineB) ?? lastFrame;
            if (lineA != lineB)
            {
                return new Difference(frame, lineA ?? "(no more lines)", lineB ?? "(no more lines)");
            }

            lastFrame = frame;
        }
    }

    /// <summary>
    /// Scans the text instead of parsing JSON: in {"frame":42,"bodies":3} the digits after the key
    /// end at the comma, giving 42. Null comes back for a null line, a missing key, no digit
    /// directly after the colon, or a number too big for an int.
    /// </summary>
    private static int? FrameOf(string? line)
    {
        if (line is null)
        {
            return null;
        }

        const string Key = "\"frame\":";
        var at = line.IndexOf(Key, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        var from = at + Key.Length;
        var to = from;
        while (to < line.Length && char.IsAsciiDigit(line[to]))
        {
            to++;
        }

        return int.TryParse(line.AsSpan(from, to - from), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) ? frame : null;
    }
}
