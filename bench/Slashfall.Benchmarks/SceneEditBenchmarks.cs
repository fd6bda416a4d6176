using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine;

namespace Slashfall.Benchmarks;

/// <summary>
/// Creating, copying and destroying one small object (two objects, a per-frame component) in an
/// empty scene, the baseline, against the same in scenes of 1,000 and 10,000 other objects (props
/// and debris that sit still): the edit must not grow with the scene. The frame that carries out
/// the destruction (time not advancing, so no fixed step) is part of it.
/// </summary>
[MemoryDiagnoser]
public class SceneEditBenchmarks
{
    private Scene _empty = null!;
    private Scene _thousand = null!;
    private Scene _tenThousand = null!;

    private sealed class Idle : Component
    {
        public int frames;
    }

    private sealed class Ticking : Component
    {
        public int frames;

        protected internal override void Update() => frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = Build(0);
        _thousand = Build(1_000);
        _tenThousand = Build(10_000);
    }

    [Benchmark(Baseline = true)]
    public GameObject AmongNone() => CreateCopyDestroy(_empty);

    [Benchmark]
    public GameObject AmongOneThousand() => CreateCopyDestroy(_thousand);

    [Benchmark]
    public GameObject AmongTenThousand() => CreateCopyDestroy(_tenThousand);

    private static GameObject CreateCopyDestroy(Scene scene)
    {
        var obj = scene.CreateObject("new");
        obj.AddComponent<Ticking>().frames = 3;
        var child = scene.CreateObject("child", obj.Transform);
        child.Transform.LocalPosition = Vector3.UnitY;
        var copy = scene.Instantiate(obj);
        scene.Destroy(obj);
        scene.Destroy(copy);
        scene.Tick(0f);
        return copy;
    }

    private static Scene Build(int others)
    {
        var scene = new Scene();
        for (var i = 0; i < others; i++)
        {
            scene.CreateObject($"other {i}").AddComponent<Idle>().frames = i;
        }

        scene.Tick(0f);
        return scene;
    }
}
