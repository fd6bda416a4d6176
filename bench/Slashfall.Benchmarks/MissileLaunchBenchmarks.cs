using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine;

namespace Slashfall.Benchmarks;

/// <summary>
/// A homing missile launched the way the golem launches one: the game's missile (templates/missile.json:
/// a state machine, a slicer, a trail and a smoke exhaust) copied from an inactive one, switched on,
/// flown for two frames and removed. The allocated bytes per launch are the figure to watch; the
/// baseline runs the same three frames with nothing launched.
/// </summary>
[MemoryDiagnoser]
public class MissileLaunchBenchmarks
{
    private const float Step = 1f / 60f;
    private Scene _scene = null!;
    private GameObject _missile = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContent.Open();
        _scene = GameContent.NewScene(content, "launch");
        var hero = _scene.CreateObject("Hero");
        hero.Tag = "Player";
        hero.Transform.Position = new Vector3(0f, 1f, -3f);
        _missile = content.Instantiate(_scene, "missile", Vector3.Zero, Quaternion.Identity)!;
        _missile.SetActive(false);
        _scene.Tick(Step);

        // The first copy of each kind of component builds what copying it takes, once a run.
        Launch();
    }

    [Benchmark(Baseline = true)]
    public void ThreeFrames()
    {
        _scene.Tick(Step);
        _scene.Tick(Step);
        _scene.Tick(Step);
    }

    [Benchmark]
    public void Launch()
    {
        var copy = _scene.Instantiate(_missile, new Vector3(0f, 1f, 2f), Quaternion.Identity);
        copy.SetActive(true);
        _scene.Tick(Step);
        _scene.Tick(Step);
        _scene.Destroy(copy);
        _scene.Tick(Step);
    }
}
