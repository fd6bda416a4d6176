using BenchmarkDotNet.Attributes;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Content;
using Slashfall.Game.Blade;

namespace Slashfall.Benchmarks;

/// <summary>
/// A frame of a crowd of the first level's enemies standing animated (animator posing the limbs,
/// kinematic limb bodies following, blade and sliceable components live) against the same crowd
/// frozen (animators off). The difference is what idle characters cost per frame.
/// </summary>
[MemoryDiagnoser]
public class BladeBenchmarks
{
    private const int Enemies = 40;
    private Scene _frozen = null!;
    private Scene _animated = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContent.Open();
        _frozen = Crowd(content, animated: false);
        _animated = Crowd(content, animated: true);
    }

    [Benchmark(Baseline = true)]
    public void FrozenCrowdFrame() => _frozen.Tick(1f / 60f);

    [Benchmark]
    public void AnimatedCrowdFrame() => _animated.Tick(1f / 60f);

    private static Scene Crowd(ContentFolder content, bool animated)
    {
        var scene = new Scene();
        scene.CreateObject("Blade").AddComponent<HeroKnife>();
        for (var i = 0; i < Enemies; i++)
        {
            var enemy = content.Instantiate(scene, "enemy", new System.Numerics.Vector3((i % 8) * 1.2f, 0, (i / 8) * -1.5f), System.Numerics.Quaternion.Identity)
                ?? throw new InvalidOperationException("the enemy template did not load");
            enemy.GetComponent<Animator>()!.Enabled = animated;
        }

        // Settle start callbacks, physics registration and list growth before measuring.
        for (var i = 0; i < 30; i++)
        {
            scene.Tick(1f / 60f);
        }

        return scene;
    }
}
