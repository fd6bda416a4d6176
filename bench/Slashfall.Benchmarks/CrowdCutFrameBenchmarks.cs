using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;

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
public class CrowdCutFrameBenchmarks
{
    private const float Step = 1f / 60f;
    private ContentFolder _content = null!;
    private Scene _scene = null!;
    private GameObject[] _enemies = [];
    private BodyCut[] _cuts = [];

    [Params(3, 20)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Content()
    {
        _content = new ContentFolder(ContentRoot());
        RenderAssets.Register(_content.Root);
        MeshAssets.Register(_content);
        FsmTypeRegistry.RegisterAssembly(typeof(Slashfall.Game.Blade.CutWarmUp).Assembly);
    }

    [IterationSetup(Target = nameof(CopyEnemies))]
    public void SetupCopies() => Build(cut: false);

    [IterationSetup(Target = nameof(ApplyCuts))]
    public void SetupCuts() => Build(cut: true);

    [Benchmark(Baseline = true)]
    public int CopyEnemies()
    {
        var count = 0;
        foreach (var enemy in _enemies)
        {
            var place = enemy.Transform;
            _scene.Instantiate(enemy, place.Position, place.Rotation, null);
            _scene.Instantiate(enemy, place.Position, place.Rotation, null);
            _scene.Destroy(enemy);
            count += 2;
        }

        _scene.Physics().Step(Step);
        return count;
    }

    [Benchmark]
    public int ApplyCuts()
    {
        var count = 0;
        foreach (var cut in _cuts)
        {
            count += cut.Apply(_scene, destroyOriginal: true).Sliced ? 2 : 0;
        }

        _scene.Physics().Step(Step);
        return count;
    }

    internal static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Slashfall.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Slashfall.Desktop", "content");
            }
        }

        throw new DirectoryNotFoundException("the game's content folder was not found above " + AppContext.BaseDirectory);
    }

    private void Build(bool cut)
    {
        _scene = new Scene("crowd");
        FsmSystem.Of(_scene).Library = new FsmLibrary(_content.Root);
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
