/*
 * Carries one launch from parsed options to an exit code. `Run` deals with replay verification and
 * a missing display, puts the log sinks in place, then hands over to `RunLogged` and turns
 * whatever that throws into `ExitCodes.Failed`. `RunLogged` loads the replay and settings, builds
 * the scene with its services, opens the requested recording, trace, stats and sound files, and
 * only then creates the platform and runs the loop. That order lets a bad path among those end as
 * `BadArguments` before a window exists.
 */
using Slashfall.Desktop.Hosting;
using Slashfall.Desktop.Input;
using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Replay;
using Slashfall.Desktop.Scenes;
using Slashfall.Engine;
using Slashfall.Engine.Development;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Tracing;

namespace Slashfall.Desktop;

/// <summary>One run of the game from parsed options: checks, scene, platform, frame loop, exit code.</summary>
internal static class GameRun
{
    /// <summary>Runs the game; <paramref name="watch"/>, when given, sees the loaded scene before its first frame (soak and test runs add their probes there).</summary>
    public static int Run(LaunchOptions options, Func<string, string?> environment, TextWriter error, Action<Scene>? watch = null)
    {
        // Returning here, ahead of the display check, lets a verification start on a machine
        // without a display.
        if (options.VerifyReplayPath is { } recording)
        {
            // Two fresh headless runs of their own; this process only compares them.
            return ReplayVerifier.Run(recording, options.DataDirectory, options.FixedDeltaTime, options.SceneName, options.Level, Console.Out, error);
        }

        // Refuse before touching the graphics library: without a display it takes the process down.
        if (!options.Headless && DisplayCheck.WhyNoDisplay(environment) is { } noDisplay)
        {
            // Goes straight to the error writer because no log sink has been added yet.
            error.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }

        // A data folder that takes no files (read-only, full, not a folder) costs the run its memory, not its play.
        var notWritable = DataFolderAccess.WhyNotWritable(options.DataDirectory);
        FileLogSink? fileLog = null;
        if (notWritable is null)
        {
            try
            {
                fileLog = new FileLogSink(Path.Combine(options.DataDirectory, "slashfall.log"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The probe can pass and opening the log still fail. Setting the reason here sends
                // both cases down one path: a console-only log, the warning below and `keepFiles:
                // false`.
                notWritable = e.Message;
            }
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        if (fileLog is not null)
        {
            Log.AddSink(fileLog);
        }

        // Waits until the console sink is in place, or the warning would reach nobody. Trimming
        // the full stop keeps a message such as "Access denied." from ending as ".)" inside the
        // brackets.
        if (notWritable is not null)
        {
            Log.Warning($"data folder '{options.DataDirectory}' cannot be written ({notWritable.TrimEnd('.')}): {DataFolderAccess.NotKept}");
        }

        try
        {
            return RunLogged(options, keepFiles: notWritable is null, error, watch);
        }
        catch (Exception e)
        {
            // Logged before the `finally` below takes the sinks away, so the full exception also
            // lands in slashfall.log when that file is open.
            Log.Error($"Slashfall stopped on an unexpected error: {e}");
            return ExitCodes.Failed;
        }
        finally
        {
            // `Log` is shared by the whole process, so sinks left in it would outlive this run.
            // The file sink is removed before it is disposed, so that no message is sent to a
            // closed file.
            Log.RemoveSink(console);
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    /// <summary>
    /// Expects the sinks to be in place already. Failures blamed on an argument are written to
    /// `error` and returned as `BadArguments`; other exceptions are left to `Run`.
    /// </summary>
    private static int RunLogged(LaunchOptions options, bool keepFiles, TextWriter error, Action<Scene>? watch)
    {
        InputReplay? replay = null;
        if (options.ReplayPath is not null)
        {
            try
            {
                replay = InputReplay.Load(options.ReplayPath);
            }
            catch (Slashfall.Engine.Content.ContentException e)
            {
                error.WriteLine($"slashfall: --replay: {e.Message}");
                return ExitCodes.BadArguments;
            }
        }

        var settings = Slashfall.Engine.Content.GameSettings.Load(Path.Combine(options.DataDirectory, ServiceWiring.SettingsFileName), Path.Combine(options.ContentDirectory, ServiceWiring.SettingsFileName));
        // Either source can switch the menu on, and neither can veto the other: an option of true
        // with a setting of false still gives true. Must precede `launch` and `OpenServices`,
        // which both take the merged value.
        var dev = options.Dev with { Menu = options.Dev.Menu || settings.GetBool("dev.menu", false) };
        var launch = new SceneLaunch(options.ContentDirectory, options.DataDirectory, options.Level, options.TracePath) { Dev = dev };
        ServiceWiring? services = null;
        // "--level N" is a developer's start: it plays at once; the tracking question waits for the title.
        void OpenServices(Scene empty) => services = ServiceWiring.Open(empty, options.DataDirectory, options.ContentDirectory, options.Headless, keepFiles,
            hudPrompts: !options.Headless || options.ReplayPath is not null, dev: dev, askTrackingAtStart: options.Level is null);
        if (!new SceneCatalog(options.ContentDirectory).TryBuild(options.SceneName, launch, OpenServices, out var scene, out var sceneError))
        {
            // `OpenServices` is a callback of the build, so a failed build may or may not have
            // opened the services; hence the null test.
            services?.Dispose();
            error.WriteLine($"slashfall: --scene: {sceneError}");
            return ExitCodes.BadArguments;
        }

        // From here on each way out closes the services. Being the first `using` of the method, it
        // is also the last to be disposed, after the platform and the output files.
        using var wiring = services;

        // The development overlay is there in every run, off until F4 (drawing) or F5 (inspector).
        DevelopmentDrawing.Of(scene!);
        FsmInspector.Of(scene!);
        watch?.Invoke(scene!);

        InputRecorder? recorder;
        FsmTrace? trace = null;
        try
        {
            recorder = options.RecordPath is null ? null : new InputRecorder(options.RecordPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"slashfall: --record: cannot write '{options.RecordPath}': {e.Message}");
            return ExitCodes.BadArguments;
        }

        try
        {
            trace = options.TracePath is null ? null : FsmTrace.Attach(scene!, options.TracePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Until the `using` lines further down take ownership, each failure must close by hand
            // what was opened before it: here the recorder, next the recorder and trace, then
            // those two and the stats. Another output opened in this stretch has to join the
            // chain.
            recorder?.Dispose();
            error.WriteLine($"slashfall: --trace: cannot write '{options.TracePath}': {e.Message}");
            return ExitCodes.BadArguments;
        }

        FrameStatsFile? stats;
        try
        {
            stats = options.StatsPath is null ? null : new FrameStatsFile(options.StatsPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            recorder?.Dispose();
            trace?.Dispose();
            error.WriteLine($"slashfall: --stats: cannot write '{options.StatsPath}': {e.Message}");
            return ExitCodes.BadArguments;
        }

        if (options.SoundOutPath is { } soundOut)
        {
            try
            {
                // Creates the file and closes it at once, purely to prove the path can be written;
                // the platform receives the path later. An existing file is emptied by this.
                File.Create(soundOut).Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                recorder?.Dispose();
                trace?.Dispose();
                stats?.Dispose();
                error.WriteLine($"slashfall: --sound-out: cannot write '{soundOut}': {e.Message}");
                return ExitCodes.BadArguments;
            }
        }

        // Disposal runs in reverse order of declaration, so the platform goes first, then the
        // trace, the recorder and the stats.
        using var closeStats = stats;
        using var closeRecorder = recorder;
        using var closeTrace = trace;
        using IFramePlatform platform = options.Headless
            ? new HeadlessPlatform(options.FixedDeltaTime ?? (1f / WindowDefaults.TargetFps), options.SoundOutPath)
            : new RaylibPlatform(options.ContentDirectory, options.DataDirectory, options.SoundOutPath);

        // Before the first frame, so the first stroke of the session is as quick as any other.
        Slashfall.Game.Blade.CutWarmUp.Run(new Slashfall.Engine.Content.ContentFolder(options.ContentDirectory));
        Slashfall.Game.Hazards.MissileWarmUp.Run(new Slashfall.Engine.Content.ContentFolder(options.ContentDirectory));
        Log.Info($"Slashfall: scene '{scene!.Name}', {(options.Headless ? "headless" : "window")}{Describe(options)}");
        var loop = new FrameLoop(scene, platform, options.Frames, options.FixedDeltaTime, options.ScreenshotPath, replay, recorder) { Stats = stats };
        using var stateLog = options.StateLogPath is null ? null : new BodyStateLog(options.StateLogPath);
        Action<int, Scene>? writeState = stateLog is null ? null : stateLog.Write;
        loop.FrameEnded = (frame, frameScene) =>
        {
            // The rest of the game's code compiles while the title shows, so later first moments (a
            // level's first physics steps, its end screen) do not stop a frame either. It starts
            // after the first frame: a compile running beside the first scene's build slowed the
            // build's collection several times over on a loaded machine.
            if (frame == 1)
            {
                AheadCompiler.Start();
            }

            writeState?.Invoke(frame, frameScene);
        };

        loop.Run();
        // Written after the loop, so it describes the scene as the last frame left it.
        if (options.TargetsPath is not null)
        {
            TargetsFile.Write(options.TargetsPath, scene);
        }

        var deliveries = scene.Deliveries;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Cut deliveries: {deliveries.Delivered} on frame request + {deliveries.DelayFrames}; the main thread waited for {deliveries.Waits} of them, {deliveries.WaitedMilliseconds:0.000} ms in all, {deliveries.LongestWaitMilliseconds:0.000} ms at most"));
        // These counts cover the process since it started, loading included. A collection of an
        // older generation also counts for the younger ones, so 12/4/1 means 12 collections in
        // all, not 17.
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Garbage collections: {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} of generation 0/1/2, {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms paused in all, {GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0):0} MB allocated"));
        if (loop.SteadyStateAllocatedBytes is { } bytes)
        {
            Log.Info($"Main-thread allocations over frames {loop.SteadyStateFromFrame}-{loop.FramesRun}: {bytes} bytes");
        }

        // A run that gets this far can fail only through its screenshot.
        return loop.ScreenshotOk ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>
    /// Builds the tail of the start-up log line. The leading comma lets it follow "headless" or
    /// "window" directly: 600 frames at level 3 gives ", 600 frames, level 3", and no options give
    /// an empty string.
    /// </summary>
    private static string Describe(LaunchOptions options)
    {
        var parts = new List<string>();
        if (options.Frames is { } frames)
        {
            parts.Add($"{frames} frames");
        }

        if (options.FixedDeltaTime is { } dt)
        {
            parts.Add($"fixed frame {dt} s");
        }

        if (options.Level is { } level)
        {
            parts.Add($"level {level}");
        }

        if (options.ReplayPath is not null)
        {
            parts.Add($"replaying {options.ReplayPath}");
        }

        if (options.RecordPath is not null)
        {
            parts.Add($"recording to {options.RecordPath}");
        }

        if (options.TracePath is not null)
        {
            parts.Add($"trace to {options.TracePath}");
        }

        if (options.StatsPath is not null)
        {
            parts.Add($"frame times to {options.StatsPath}");
        }

        if (options.SoundOutPath is not null)
        {
            parts.Add($"sound to {options.SoundOutPath}");
        }

        return parts.Count == 0 ? "" : ", " + string.Join(", ", parts);
    }
}
