using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Testing.Scenes;

namespace Slashfall.Benchmarks;

/// <summary>
/// The rope simulation, on 100 ropes of 100 particles at the default 20 sub-steps of 2 sweeps.
/// Step: the batched solver against the same step written one rope and one constraint at a time;
/// times are per particle-iteration (particles x sub-steps x sweeps), so 1000 / mean is
/// particle-iterations per µs. Coupling: a whole scene frame (physics and ropes) with a crate
/// hanging from every rope by a two-way coupling, against the same crates falling free beside them.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RopeBenchmarks
{
    internal const int Ropes = 100;
    internal const int ParticlesPerRope = 100;
    internal const float Spacing = 0.05f;
    private const float FixedStep = 0.02f;
    private const int ParticleIterations = Ropes * ParticlesPerRope * 20 * 2;

    private RopeSolver _solver = null!;
    private ScalarRope[] _plain = null!;
    private HeadlessHost _uncoupled = null!;
    private HeadlessHost _coupled = null!;

    [GlobalSetup]
    public void Setup()
    {
        var settings = RopeSettings.Default;
        if (settings.Substeps * settings.Iterations * Ropes * ParticlesPerRope != ParticleIterations)
        {
            throw new InvalidOperationException("Default rope settings changed: update ParticleIterations.");
        }

        _solver = new RopeSolver();
        _plain = new ScalarRope[Ropes];
        for (var r = 0; r < Ropes; r++)
        {
            var points = SlantedRope(new Vector3(r * 0.5f, 0f, 0f));
            _solver.CreateRope(points, settings).SetMassMultiplier(0, 0f);
            _plain[r] = new ScalarRope(points, settings);
            _plain[r].SetMassMultiplier(0, 0f);
        }

        _solver.Step(FixedStep);
        foreach (var rope in _plain)
        {
            rope.Step(FixedStep);
        }

        _uncoupled = CrateScene(coupled: false);
        _coupled = CrateScene(coupled: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _uncoupled.Scene.Physics().Dispose();
        _coupled.Scene.Physics().Dispose();
    }

    [BenchmarkCategory("Step")]
    [Benchmark(Baseline = true, OperationsPerInvoke = ParticleIterations)]
    public void OneRopeAtATime()
    {
        foreach (var rope in _plain)
        {
            rope.Step(FixedStep);
        }
    }

    [BenchmarkCategory("Step")]
    [Benchmark(OperationsPerInvoke = ParticleIterations)]
    public void Batched() => _solver.Step(FixedStep);

    [BenchmarkCategory("Coupling")]
    [Benchmark(Baseline = true)]
    public void CratesBesideRopes() => _uncoupled.Step();

    [BenchmarkCategory("Coupling")]
    [Benchmark]
    public void CratesHangingFromRopes() => _coupled.Step();

    /// <summary>Laid out at a slant so the ropes swing while they are measured.</summary>
    internal static Vector3[] SlantedRope(Vector3 top)
    {
        var points = new Vector3[ParticlesPerRope];
        for (var k = 0; k < ParticlesPerRope; k++)
        {
            points[k] = top + new Vector3(k * Spacing * 0.6f, -k * Spacing * 0.8f, 0f);
        }

        return points;
    }

    /// <summary>100 pinned ropes and 100 crates of 2 kg; coupled, each crate hangs from its rope's end.</summary>
    private static HeadlessHost CrateScene(bool coupled)
    {
        var host = RopeScenes.Host();
        var scene = host.Scene;
        scene.Time.FixedDeltaTime = FixedStep;
        for (var r = 0; r < Ropes; r++)
        {
            // A metre apart: the crates swing without touching their neighbours.
            var points = SlantedRope(new Vector3(r * 1f, 0f, 0f));
            var run = points[^1] - points[0];
            if (coupled)
            {
                RopeScenes.HangingCrate(scene, points[0], run, ParticlesPerRope, crateMass: 2f);
            }
            else
            {
                RopeScenes.CrateBelowRope(scene, points[0], run, ParticlesPerRope, crateMass: 2f);
            }
        }

        // Past the first frames' set-up and jolt.
        host.RunFrames(10);
        return host;
    }
}

/// <summary>
/// Splitting a 100-particle rope object with two connections, against the two engine copies of the
/// same object that a split has to make anyway. Each iteration works through a fresh stock of ropes.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(64)]
public class RopeSplitBenchmarks
{
    private readonly Rope?[] _slots = new Rope?[2];
    private HeadlessHost _host = null!;
    private GameObject _template = null!;
    private Rope[] _stock = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 0.02f);
        var scene = _host.Scene;
        var anchor = scene.CreateObject("Anchor").Transform;
        var lamp = scene.CreateObject("Lamp").Transform;
        _template = scene.CreateObject("Rope");
        var rope = _template.AddComponent<Rope>();
        var points = RopeBenchmarks.SlantedRope(Vector3.Zero);
        rope.path = [Vector3.Zero, points[^1]];
        rope.particles = RopeBenchmarks.ParticlesPerRope;
        rope.Rebuild();
        var pin = _template.AddComponent<RopeConnection>();
        pin.kind = RopeConnectionKind.PinRopeToTransform;
        pin.target = anchor;
        var end = _template.AddComponent<RopeConnection>();
        end.kind = RopeConnectionKind.PinTransformToRope;
        end.particleIndex = RopeBenchmarks.ParticlesPerRope - 1;
        end.target = lamp;
    }

    [IterationSetup(Target = nameof(Split))]
    public void MakeStock()
    {
        _stock = new Rope[64];
        for (var i = 0; i < _stock.Length; i++)
        {
            _stock[i] = _host.Scene.Instantiate(_template).GetComponent<Rope>()!;
        }

        _next = 0;
    }

    [IterationCleanup]
    public void Clear()
    {
        foreach (var root in _host.Scene.Roots.ToArray())
        {
            if (root != _template && root.Name == "Rope")
            {
                _host.Scene.Destroy(root);
            }
        }

        _host.Scene.Tick(0f);
    }

    [Benchmark(Baseline = true)]
    public GameObject CopyRopeObjectTwice()
    {
        _host.Scene.Instantiate(_template);
        return _host.Scene.Instantiate(_template);
    }

    [Benchmark]
    public Rope? Split()
    {
        _stock[_next++].Split(RopeBenchmarks.ParticlesPerRope / 2, _slots);
        return _slots[1];
    }
}
