using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Benchmarks;

/// <summary>
/// The main-thread part of the frame in which a stroke's cuts land, with the game's own enemy
/// (templates/enemy.json: ten objects, seven jointed limbs, an animator, a state machine and
/// effects): the finished cuts turned into halves and brought into the physics, then the first
/// physics step of the halves. The workers' part is done before the measurement. Three enemies are
/// what one frame builds in the game (its delivery budget); twenty are a whole crowd in one frame.
/// The baseline copies the same enemies twice each and steps once: the halves' floor.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class CrowdCutFrameBenchmarks : CutFrameBenchmark
{
    private const float Step = 1f / 60f;
    private ContentFolder _content = null!;

    [Params(3, 20)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Content() => _content = GameContent.Open();

    /// <summary>The first physics step of the halves.</summary>
    protected override void AfterTheCuts() => _scene.Physics().Step(Step);

    protected override void Build(bool cut)
    {
        _scene = GameContent.NewScene(_content, "crowd");
        var ground = _scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        _enemies = new GameObject[Enemies];
        for (var e = 0; e < Enemies; e++)
        {
            _enemies[e] = _content.Instantiate(_scene, "enemy", new Vector3((e % 10) * 0.9f, 0f, (e / 10) * 1.3f), Quaternion.Identity)!;
        }

        _scene.Tick(Step);
        _scene.Tick(Step);
        _cuts = new BodyCut[cut ? Enemies : 0];
        for (var e = 0; e < _cuts.Length; e++)
        {
            // Across the chest, slanting, as a stroke does.
            var at = _enemies[e].Transform.Position + new Vector3(0f, 1.1f, 0f);
            _cuts[e] = BodyCut.Take(_enemies[e], PlaneSpace.FromPointNormal(at, new Vector3(0.15f, 1f, 0.1f)), null);
            _cuts[e].Job.Run();
        }
    }
}
