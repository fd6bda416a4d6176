using BenchmarkDotNet.Attributes;
using Slashfall.Engine;

namespace Slashfall.Benchmarks;

/// <summary>One frame over 30,000 updating components against a plain loop of virtual calls on the same objects.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const int ComponentCount = 30_000;
    private Scene _scene = null!;
    private Component[] _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene();
        _plain = new Component[ComponentCount];
        for (var i = 0; i < ComponentCount; i++)
        {
            var obj = _scene.CreateObject("spinner");
            _plain[i] = obj.AddComponent<Spinner>();
        }

        // Settle start callbacks and list growth before measuring.
        for (var i = 0; i < 3; i++)
        {
            _scene.Tick(1f / 60f);
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        // Through the base type, as the engine calls it: a real virtual call per object.
        foreach (var component in _plain)
        {
            component.Update();
        }
    }

    [Benchmark]
    public void SceneFrame() => _scene.Tick(1f / 60f);

    public sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void Update() => _angle += 0.01f;
    }
}
