/*
 * Measures stepping two headless scenes that differ only in whether each body's effect object also
 * carries arcs. Setup builds and warms both once, and each benchmark call then steps its own host
 * one frame further, so state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;

namespace Slashfall.Benchmarks;

/// <summary>
/// One frame of the electric sword's effect on 20 cut halves: the baseline is the sparks alone (a
/// mesh effect emitting over each body); the other adds the crawling arcs, thrown anew every flicker.
/// </summary>
[MemoryDiagnoser]
public class WeaponEffectBenchmarks
{
    private HeadlessHost _sparks = null!;
    private HeadlessHost _arcs = null!;

    [GlobalSetup]
    public void Setup()
    {
        _sparks = Warm(Halves(withArcs: false));
        _arcs = Warm(Halves(withArcs: true));
    }

    [Benchmark(Baseline = true)]
    public void Sparks() => _sparks.Step();

    [Benchmark]
    public void SparksAndArcs() => _arcs.Step();

    private static HeadlessHost Warm(Scene scene)
    {
        var host = new HeadlessHost(scene);
        // Runs ahead of the measurements so that start-up work and the first build-up of particles
        // stay out of the measured frames.
        host.RunFrames(120);
        return host;
    }

    private static Scene Halves(bool withArcs)
    {
        var scene = new Scene();
        var mesh = Primitives.Cube(0.5f);
        for (var i = 0; i < 20; i++)
        {
            var body = scene.CreateObject("Half " + i);
            // Integer division gives rows of five: body 7 stands at (2, 1, 0), and the 20 bodies
            // fill four rows.
            body.Transform.Position = new Vector3(i % 5, i / 5, 0f);
            body.AddComponent<MeshFilter>().mesh = mesh;
            var effect = scene.CreateObject("EffectBolt", body.Transform);
            var particles = effect.AddComponent<ParticleSystem>();
            // With its own rate at zero, the particle system leaves emission to the MeshEffect
            // added below.
            particles.rateOverTime = 0f;
            particles.startLifetime = new FloatRange(0.15f, 0.35f);
            particles.startSpeed = new FloatRange(0.2f, 0.8f);
            effect.AddComponent<MeshEffect>().rate = 90f;
            if (withArcs)
            {
                effect.AddComponent<SurfaceArcs>().arcCount = 9;
            }
        }

        return scene;
    }
}
