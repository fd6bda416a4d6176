using BenchmarkDotNet.Attributes;
using Slashfall.Engine;
using Slashfall.Engine.Slicing;

namespace Slashfall.Benchmarks;

/// <summary>
/// What the cut-frame benchmarks share: the main-thread part of the frame in which a stroke's
/// finished cuts land (the workers' part is done before the measurement), timed against the
/// halves' floor, the same enemies copied twice each. Each benchmark builds its own enemies and
/// cuts and says what of the physics the frame includes.
/// </summary>
public abstract class CutFrameBenchmark
{
    private protected Scene _scene = null!;
    private protected GameObject[] _enemies = [];
    private protected BodyCut[] _cuts = [];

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

        AfterTheCuts();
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

        AfterTheCuts();
        return count;
    }

    /// <summary>A fresh scene of settled enemies in <c>_enemies</c>; with <paramref name="cut"/>, one finished cut for each in <c>_cuts</c>, else none.</summary>
    protected abstract void Build(bool cut);

    /// <summary>The physics work the measured frame includes once the halves (or copies) exist.</summary>
    protected abstract void AfterTheCuts();
}
