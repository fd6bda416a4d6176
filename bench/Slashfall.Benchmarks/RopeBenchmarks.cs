using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Slashfall.Engine.Ropes;

namespace Slashfall.Benchmarks;

/// <summary>
/// The rope solver. Step: 100 hanging ropes of 100 particles at the default 20 sub-steps, batched
/// against the same step written one rope and one constraint at a time. Times are per
/// particle-iteration (particles x sub-steps x sweeps), so 1000 / mean is particle-iterations per µs.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RopeBenchmarks
{
    private const int Ropes = 100;
    private const int ParticlesPerRope = 100;
    private const float Spacing = 0.05f;
    private const float FixedStep = 0.02f;
    private const int ParticleIterations = Ropes * ParticlesPerRope * 20 * 2;

    private RopeSolver _solver = null!;
    private ScalarRope[] _plain = null!;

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
            var top = new Vector3(r * 0.5f, 0f, 0f);
            var points = new Vector3[ParticlesPerRope];
            for (var k = 0; k < ParticlesPerRope; k++)
            {
                // Laid out at a slant so the ropes swing while they are measured.
                points[k] = top + new Vector3(k * Spacing * 0.6f, -k * Spacing * 0.8f, 0f);
            }

            _solver.CreateRope(points, settings).SetMassMultiplier(0, 0f);
            _plain[r] = new ScalarRope(points, settings);
            _plain[r].SetMassMultiplier(0, 0f);
        }

        _solver.Step(FixedStep);
        foreach (var rope in _plain)
        {
            rope.Step(FixedStep);
        }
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
}
