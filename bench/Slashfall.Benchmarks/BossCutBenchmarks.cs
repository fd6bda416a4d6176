using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Game.Blade;

namespace Slashfall.Benchmarks;

/// <summary>
/// The brute and ten enemies cut at once. Each measured run gets a fresh scene (a camera, the
/// brute, ten enemies, all settled) in which every body has already been asked for its cut, so the
/// next frame is the one that hands all eleven to the slicer: "CutFrame" is that frame's main-thread
/// time, against "QuietFrame", a frame of the same scene where nothing is cut. "UntilEveryHalfExists"
/// runs frames from that request until the last of the eleven bodies has been replaced by its two
/// halves: the workers' cutting plus the main thread's building of 22 halves.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class BossCutBenchmarks
{
    private const int Enemies = 10;
    private const float Frame = 1f / 60f;

    private ContentFolder _content = null!;
    private Scene _scene = null!;
    private readonly List<GameObject> _bodies = [];

    [GlobalSetup]
    public void Setup()
    {
        _content = GameContent.Open();
    }

    [IterationSetup(Target = nameof(QuietFrame))]
    public void SetupQuiet() => Build(askForCuts: false);

    [IterationSetup(Targets = [nameof(CutFrame), nameof(UntilEveryHalfExists)])]
    public void SetupCuts() => Build(askForCuts: true);

    [Benchmark(Baseline = true)]
    public void QuietFrame() => _scene.Tick(Frame);

    [Benchmark]
    public void CutFrame() => _scene.Tick(Frame);

    [Benchmark]
    public int UntilEveryHalfExists()
    {
        var frames = 0;
        while (_bodies.Exists(b => !b.IsDestroyed))
        {
            _scene.Tick(Frame);
            if (++frames > 10_000)
            {
                throw new InvalidOperationException("the cuts never came back");
            }
        }

        return frames;
    }

    /// <summary>
    /// A settled scene; with <paramref name="askForCuts"/> every body has been asked for a cut and
    /// one frame has passed, so the next frame makes the eleven slicer requests.
    /// </summary>
    private void Build(bool askForCuts)
    {
        _scene = GameContent.NewScene(_content, "boss cut");
        var camera = _scene.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.Position = new Vector3(0, 2, 12);
        camera.AddComponent<Camera>();
        _scene.CreateObject("Slice Data").AddComponent<SliceData>();

        _bodies.Clear();
        _bodies.Add(_content.Instantiate(_scene, "boss-brute", new Vector3(0, 0, -2), Quaternion.Identity) ?? throw new InvalidOperationException("no boss template"));
        for (var i = 0; i < Enemies; i++)
        {
            var at = new Vector3(-4.5f + i, 0, 0);
            _bodies.Add(_content.Instantiate(_scene, "enemy", at, Quaternion.Identity) ?? throw new InvalidOperationException("no enemy template"));
        }

        for (var i = 0; i < 30; i++)
        {
            _scene.Tick(Frame);
        }

        if (!askForCuts)
        {
            return;
        }

        _bodies[0].GetComponent<HeroKnifeSliceableBoss>()!.ManuelSlice(new Vector3(-2, 1.2f, -2), new Vector3(1, 0.1f, 0));
        for (var i = 1; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            body.GetComponent<HeroKnifeSliceableAsync>()!.ManuelSlice(body.Transform.Position + new Vector3(-0.5f, 1.3f, 0), new Vector3(1, 0.05f, 0));
        }

        // The explicit cut waits one frame before it asks the slicer.
        _scene.Tick(Frame);
    }
}
