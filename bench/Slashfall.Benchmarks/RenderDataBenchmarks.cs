/*
 * Measures what particles, trails and a HUD add to the cost of stepping a headless scene. Setup
 * builds a separate base scene for each case, lets a With method add at most one feature to it,
 * and passes it to Warm, which attaches scripted input and runs it ahead. Each benchmark then
 * advances its own host by one step. The hosts live on between calls, so a measured step continues
 * from the state the previous one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Engine.UI;

namespace Slashfall.Benchmarks;

/// <summary>
/// One frame of render data in the engine (what the desktop draws from): the baseline scene holds a
/// camera, a light and 40 still mesh renderers (which cost nothing per frame); the others add
/// particle systems with about 1,200 live particles, 32 moving trails, or an 80-element HUD laid out
/// and hit-tested every frame.
/// </summary>
[MemoryDiagnoser]
public class RenderDataBenchmarks
{
    private HeadlessHost _still = null!;
    private HeadlessHost _particles = null!;
    private HeadlessHost _trails = null!;
    private HeadlessHost _hud = null!;

    [GlobalSetup]
    public void Setup()
    {
        _still = Warm(BaseScene());
        _particles = Warm(WithParticles(BaseScene()));
        _trails = Warm(WithTrails(BaseScene()));
        _hud = Warm(WithHud(BaseScene()));
    }

    [Benchmark(Baseline = true)]
    public void StillMeshes() => _still.Step();

    [Benchmark]
    public void Particles() => _particles.Step();

    [Benchmark]
    public void Trails() => _trails.Step();

    [Benchmark]
    public void Hud() => _hud.Step();

    private static HeadlessHost Warm(Scene scene)
    {
        var host = new HeadlessHost(scene);
        // Each host gets the same script, the baseline included, so input is not a difference
        // between the cases. The pointer's x runs from 100 to 399 and wraps, and the button is
        // down for the first 10 of every 20 frames.
        host.InputScript = static (frame, input) =>
        {
            input.PointerPosition = new Vector2(100f + (frame % 300), 400f);
            input.PrimaryDown = frame % 20 < 10;
        };
        host.RunFrames(240);
        return host;
    }

    private static Scene BaseScene()
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 5f, 14f);
        scene.CreateObject("Sun").AddComponent<Light>();
        var material = new Material("box");
        for (var i = 0; i < 40; i++)
        {
            // Integer division fills rows of eight: box 13 stands at x 5, z 1.
            var box = Primitives.CreateObject(scene, PrimitiveType.Cube, $"box {i}", material);
            box.Transform.Position = new Vector3(i % 8, 0.5f, i / 8);
        }

        return scene;
    }

    private static Scene WithParticles(Scene scene)
    {
        for (var i = 0; i < 4; i++)
        {
            var system = scene.CreateObject($"fx {i}").AddComponent<ParticleSystem>();
            // At 300 a second and a mean lifetime of 1 second, each of the four systems levels off
            // near 300 live particles.
            system.rateOverTime = 300f;
            system.startLifetime = new FloatRange(0.8f, 1.2f);
            system.gravityModifier = 0.5f;
            system.colorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            system.randomSeed = i + 1;
        }

        return scene;
    }

    private static Scene WithTrails(Scene scene)
    {
        for (var i = 0; i < 32; i++)
        {
            var obj = scene.CreateObject($"comet {i}");
            // Phases run from 0 to 6.2, just short of a full turn, which spreads the objects round
            // the circle.
            obj.AddComponent<Circler>().phase = i * 0.2f;
            obj.AddComponent<TrailRenderer>().time = 0.5f;
        }

        return scene;
    }

    private static Scene WithHud(Scene scene)
    {
        var canvas = scene.CreateObject("HUD").AddComponent<UiCanvas>();
        for (var i = 0; i < 40; i++)
        {
            var button = scene.CreateObject($"button {i}", canvas.Transform).AddComponent<UiButton>();
            // Five columns 100 apart and rows 110 apart leave gaps of 10, so buttons never
            // overlap; button 7 goes to (220, 130).
            button.Place(Vector2.Zero, new Vector2(20f + (i % 5 * 100f), 20f + (i / 5 * 110f)), new Vector2(90f, 100f));
            var label = scene.CreateObject("label", button.Transform).AddComponent<UiText>();
            label.Fill(4f);
            label.text = "GO";
        }

        return scene;
    }

    /// <summary>Moves its object round a circle, so its trail keeps growing and ageing.</summary>
    private sealed class Circler : Component
    {
        public float phase;

        protected internal override void Update()
        {
            // At 3 radians a second a lap takes about 2.1 seconds, so a trail time of 0.5 spans
            // roughly a quarter of the circle.
            var a = ((float)Time.Time * 3f) + phase;
            Transform.Position = new Vector3(MathF.Cos(a) * 3f, 2f + phase, MathF.Sin(a) * 3f);
        }
    }
}
