using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;
using Slashfall.Game.Blade;
using Slashfall.Game.Feedback;
using Slashfall.Game.GameData;
using Slashfall.Testing;

namespace Slashfall.Benchmarks;

/// <summary>
/// A whole crowd cut in one stroke, frame by frame: <c>dotnet run -c Release --project
/// bench/Slashfall.Benchmarks -- crowd-stroke [enemies] [strokes] [--frames] [--budget objects] [--unpaced] [--no-hold]</c>
/// (<c>--frames</c> prints every frame up to the last delivery, <c>CROWD_ALL_FRAMES=1</c> with it every frame; <c>CROWD_GC=1</c> each collection).
/// Frames start every 1/60 s, as the game's window paces them, so the slicer's workers have the
/// time between frames that they have in play; <c>--unpaced</c> runs the frames back to back. Each
/// stroke's scene holds the collector off as the game's levels do (<see cref="LevelCollectorHold"/>),
/// from its build to its end; <c>--no-hold</c> lets it run. A frame budget is about the
/// worst frame, which a benchmark's mean hides, so this is a run of its own rather than a
/// BenchmarkDotNet job. Each stroke builds a fresh scene as a level is built (the game's enemy
/// template in a row on the play plane, a camera, ground, the cut feedback, the game's delivery
/// budget), lets it stand, asks every enemy for its cut in one frame through the game's own
/// explicit cut, and times every frame until the halves have lain for a few seconds. The first
/// stroke of the process follows the game's warm-up, as a level's first stroke does; later strokes
/// are warm. Each stroke prints its worst frames against the same scene's standing frames, measured
/// in the same run, with the main thread's waits for the slicer's workers.
/// </summary>
internal static class CrowdStroke
{
    private const float FrameSeconds = 1f / 60f;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    // The game's scenes deliver three enemies' halves a frame (SceneCatalog.CutObjectsPerFrame).
    private const int CutObjectsPerFrame = 30;
    private const int StandingFrames = 60;
    private const int FramesAfterStroke = 300;
    private const float Spacing = 0.9f;

    private static bool _everyFrame;
    private static bool _paced = true;
    private static bool _hold = true;
    private static long _nextFrameAt;
    private static int _budget = CutObjectsPerFrame;
    private static (int Gen0, int Gen1, int Gen2) _collections;
    private static (long All, long MainThread) _allocated;

    public static int Run(string[] args)
    {
        var enemies = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        var strokes = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        _everyFrame = args.Contains("--frames");
        _paced = !args.Contains("--unpaced");
        _hold = !args.Contains("--no-hold");
        var budgetAt = Array.IndexOf(args, "--budget");
        _budget = budgetAt > 0 && budgetAt + 1 < args.Length ? int.Parse(args[budgetAt + 1], CultureInfo.InvariantCulture) : CutObjectsPerFrame;
        var content = new ContentFolder(SourceTree.Content);
        var warmUp = CutWarmUp.Run(content);
        Console.WriteLine($"crowd stroke: {enemies} enemies, {strokes} strokes, {Environment.ProcessorCount} cores, delivery budget {_budget} objects a frame, {(_paced ? "60 frames a second" : "frames back to back")}, {(_hold ? "collector held off in each stroke" : "collector running")}, warm-up {warmUp}, load average {LoadAverage()}");
        for (var s = 0; s < strokes; s++)
        {
            Stroke(content, enemies, s);
        }

        return 0;
    }

    private static void Stroke(ContentFolder content, int enemies, int stroke)
    {
        var scene = new Scene("crowd stroke");
        scene.Deliveries.FrameBudget = _budget;
        FsmSystem.Of(scene).Library = new FsmLibrary(content.Root);
        var crowd = Build(scene, content, enemies);
        var held = _hold && CollectorHold.Begin(LevelCollectorHold.DefaultBudgetBytes);
        var clock = new FramePhaseClock();
        scene.PhaseClock = clock;
        var standing = new double[StandingFrames];
        for (var f = 0; f < StandingFrames; f++)
        {
            standing[f] = Frame(scene, clock).Total;
        }

        // The stroke: every enemy asks for its cut; the requests go out in the next frame's routines.
        foreach (var enemy in crowd)
        {
            var chest = enemy.Transform.Position + new Vector3(0f, 1.1f, 0f);
            enemy.GetComponent<HeroKnifeSliceableAsync>()!.ManuelSlice(chest - new Vector3(1.5f, 0f, 0f), new Vector3(1f, 0.15f, 0f));
        }

        var frames = new FrameTimes[FramesAfterStroke];
        _collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        _allocated = (GC.GetTotalAllocatedBytes(), GC.GetAllocatedBytesForCurrentThread());
        var waited = scene.Deliveries.WaitedMilliseconds;
        var lastDelivery = -1;
        for (var f = 0; f < FramesAfterStroke; f++)
        {
            var delivered = scene.Deliveries.Delivered;
            frames[f] = Frame(scene, clock) with { Waited = scene.Deliveries.WaitedMilliseconds - waited };
            waited = scene.Deliveries.WaitedMilliseconds;
            if (scene.Deliveries.Delivered != delivered)
            {
                lastDelivery = f;
                frames[f] = frames[f] with { Delivering = true };
            }
        }

        if (held && !CollectorHold.End())
        {
            Console.WriteLine("  the stroke spent the collector hold's budget");
        }

        Report(stroke, scene, Median(standing), frames, lastDelivery);
        foreach (var root in scene.Roots.ToArray())
        {
            scene.Destroy(root);
        }

        scene.Tick(FrameSeconds);
        scene.Physics().Dispose();
    }

    private static List<GameObject> Build(Scene scene, ContentFolder content, int enemies)
    {
        RenderAssets.Register(content.Root);
        MeshAssets.Register(content);
        FsmTypeRegistry.RegisterAssembly(typeof(CutWarmUp).Assembly);
        var width = (enemies - 1) * Spacing;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 1.2f, 6f + (width * 0.5f));
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(width + 20f, 1f, 20f);
        var feedback = scene.CreateObject("Cut Feedback");
        feedback.AddComponent<UiCanvas>();
        feedback.AddComponent<CutFeedback>().sparkMaterial = AssetRegistry.Find<Material>("sparks");
        var crowd = new List<GameObject>(enemies);
        for (var e = 0; e < enemies; e++)
        {
            var at = new Vector3((e * Spacing) - (width * 0.5f), 0f, 0f);
            crowd.Add(content.Instantiate(scene, CutWarmUp.Template, at, Quaternion.Identity)
                ?? throw new InvalidOperationException($"the content has no '{CutWarmUp.Template}' template"));
        }

        return crowd;
    }

    private static FrameTimes Frame(Scene scene, FramePhaseClock clock)
    {
        WaitForFrameStart();
        clock.BeginFrame();
        var paused = GC.GetTotalPauseDuration();
        var started = Stopwatch.GetTimestamp();
        scene.Tick(FrameSeconds);
        var total = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var gc = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        if (gc > 0 && Environment.GetEnvironmentVariable("CROWD_GC") is not null)
        {
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            Console.WriteLine($"    gc gen {info.Generation} pause {info.PauseDurations[0].TotalMilliseconds:F1} ms promoted {info.PromotedBytes / 1e6:F1} MB heap {info.HeapSizeBytes / 1e6:F0} MB compacted {info.Compacted} concurrent {info.Concurrent}");
        }
        return new FrameTimes(total, clock.Milliseconds(FramePhase.FixedSteps), clock.Milliseconds(FramePhase.Routines), clock.Milliseconds(FramePhase.Other), 0, gc);
    }

    /// <summary>Waits for the next 1/60 s tick, as a window that shows 60 frames a second does; a frame that overran starts at once.</summary>
    private static void WaitForFrameStart()
    {
        if (!_paced)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var period = (long)(Stopwatch.Frequency * (double)FrameSeconds);
        if (_nextFrameAt == 0 || now >= _nextFrameAt)
        {
            _nextFrameAt = now + period;
            return;
        }

        while (Stopwatch.GetTimestamp() is var t && t < _nextFrameAt)
        {
            if (_nextFrameAt - t > Stopwatch.Frequency / 500)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(20);
            }
        }

        _nextFrameAt += period;
    }

    private static void Report(int stroke, Scene scene, double standing, FrameTimes[] frames, int lastDelivery)
    {
        var worst = 0;
        var gen0 = GC.CollectionCount(0) - _collections.Gen0;
        var gen1 = GC.CollectionCount(1) - _collections.Gen1;
        var gen2 = GC.CollectionCount(2) - _collections.Gen2;
        var allocatedMb = (GC.GetTotalAllocatedBytes() - _allocated.All) / 1e6;
        var mainThreadMb = (GC.GetAllocatedBytesForCurrentThread() - _allocated.MainThread) / 1e6;
        var over = 0;
        var overTwo = 0;
        var collecting = 0.0;
        for (var f = 0; f < frames.Length; f++)
        {
            worst = frames[f].Total > frames[worst].Total ? f : worst;
            over += frames[f].Total > FrameBudgetMs ? 1 : 0;
            overTwo += frames[f].Total > 2.0 ? 1 : 0;
            collecting += frames[f].Collecting;
        }

        var settled = frames[^60..].Select(f => f.Total).ToArray();
        // All the physics of the stroke: less at the mercy of one preempted step than the worst frame.
        var stepping = frames.Sum(f => f.FixedSteps);

        // What a delivery frame's own work cost: its deliveries and destroys without the waiting and the
        // collector (a collection in such a frame nearly always falls in the wait, which allocates the cut).
        var applying = frames.Where(f => f.Delivering).Select(f => Math.Max(0, f.Other - Math.Max(f.Waited, f.Collecting))).ToArray();
        var w = frames[worst];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stroke {stroke + 1} ({(stroke == 0 ? "after the warm-up" : "warm")}): worst frame {w.Total:F2} ms at +{worst} "
            + $"(fixed steps {w.FixedSteps:F2}, routines {w.Routines:F2}, deliveries/destroys {w.Other:F2}, of it waiting {w.Waited:F2}; collecting garbage {w.Collecting:F2}); "
            + $"{over} frames over 16.7 ms, {overTwo} over 2 ms; standing frame {standing:F3} ms (worst {w.Total / standing:F0}x); "
            + $"halves delivered by +{lastDelivery}, {applying.Length} delivery frames whose own work took {Median(applying):F2} ms (median), {(applying.Length > 0 ? applying.Max() : 0):F2} ms at most; main thread waited {scene.Deliveries.Waits} times, {scene.Deliveries.WaitedMilliseconds:F1} ms in all; "
            + $"fixed steps {stepping:F0} ms in all; last second median {Median(settled):F2} ms; garbage collection {collecting:F1} ms in all ({gen0}/{gen1}/{gen2} of gen 0/1/2), {allocatedMb:F0} MB allocated, {mainThreadMb:F0} MB of it by the main thread; load average {LoadAverage()}"));
        if (!_everyFrame)
        {
            return;
        }

        var shown = Environment.GetEnvironmentVariable("CROWD_ALL_FRAMES") is null ? Math.Min(lastDelivery + 2, frames.Length - 1) : frames.Length - 1;
        Console.Write("  frames +0..+" + shown + " (total/fixed/routines/other/wait/gc ms):");
        for (var f = 0; f <= shown; f++)
        {
            var t = frames[f];
            Console.Write(string.Create(CultureInfo.InvariantCulture, $" {t.Total:F1}/{t.FixedSteps:F1}/{t.Routines:F1}/{t.Other:F1}/{t.Waited:F1}/{t.Collecting:F1}"));
        }

        Console.WriteLine();
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
        catch (UnauthorizedAccessException)
        {
            return "?";
        }
    }

    private readonly record struct FrameTimes(double Total, double FixedSteps, double Routines, double Other, double Waited, double Collecting, bool Delivering = false);
}
