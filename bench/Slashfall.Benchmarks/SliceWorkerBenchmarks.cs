using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Benchmarks;

/// <summary>
/// Twenty bodies cut in the same frame, as a blade stroke through a crowd does: the worker side of
/// the asynchronous slicer on one thread against fifteen. Each body is a 10k-triangle character
/// of ten 1k-triangle limbs, and each cut piece gets its hulls as in the game; the cutters share
/// nothing, so the work should scale with the workers. The floor is the same pieces cut by a plain
/// loop and by a plain <see cref="Parallel.For(int, int, Action{int})"/> in the same run: the
/// slicer's speed-up (one worker over fifteen) is judged against the loop's (plain over parallel),
/// so the machine's load cancels out.
/// </summary>
[MemoryDiagnoser]
public class SliceWorkerBenchmarks
{
    private const int Bodies = 20;
    private const int Limbs = 10;
    private Mesh[] _limbMeshes = [];
    private Matrix4x4[] _limbPlacements = [];
    private Plane _plane;
    private TaskScheduler _one = null!;
    private TaskScheduler _fifteen = null!;

    [GlobalSetup]
    public void Setup()
    {
        _limbMeshes = new Mesh[Limbs];
        _limbPlacements = new Matrix4x4[Limbs];
        for (var i = 0; i < Limbs; i++)
        {
            _limbMeshes[i] = SlicingMeshes.SphereWithTriangles(1_000);
            // Limbs stacked up a column, each squashed into a capsule-like ellipsoid.
            _limbPlacements[i] = Matrix4x4.CreateScale(0.3f, 0.6f, 0.3f) * Matrix4x4.CreateTranslation(0, i * 0.5f, 0);
        }

        _one = SliceWorkers.Limited(1);
        _fifteen = SliceWorkers.Limited(15);

        // A slanting stroke through the middle limbs.
        _plane = PlaneSpace.FromPointNormal(new Vector3(0, 2.4f, 0), new Vector3(0.2f, 1f, 0.5f));
    }

    [Benchmark(Baseline = true)]
    public int OneWorker() => CutTwentyBodies(_one);

    [Benchmark]
    public int FifteenWorkers() => CutTwentyBodies(_fifteen);

    [Benchmark]
    public int PlainLoop()
    {
        var pieces = Pieces();
        for (var i = 0; i < pieces.Length; i++)
        {
            pieces[i].Run(PlaneCutter.ForCurrentThread);
        }

        return Count(pieces);
    }

    [Benchmark]
    public int PlainParallelFor()
    {
        var pieces = Pieces();
        Parallel.For(0, pieces.Length, new ParallelOptions { MaxDegreeOfParallelism = 15 }, i => pieces[i].Run(PlaneCutter.ForCurrentThread));
        return Count(pieces);
    }

    private PieceCut[] Pieces()
    {
        var pieces = new PieceCut[Bodies * Limbs];
        for (var b = 0; b < Bodies; b++)
        {
            for (var i = 0; i < Limbs; i++)
            {
                pieces[(b * Limbs) + i] = new PieceCut(i, _limbMeshes[i], _limbPlacements[i], _plane, -1, Vector3.One);
            }
        }

        return pieces;
    }

    private static int Count(PieceCut[] pieces)
    {
        var cut = 0;
        foreach (var piece in pieces)
        {
            cut += piece.Outcome == PlaneSide.Both ? 1 : 0;
        }

        return cut;
    }

    private int CutTwentyBodies(TaskScheduler workers)
    {
        var jobs = new SliceJob[Bodies];
        for (var b = 0; b < Bodies; b++)
        {
            var job = new SliceJob(_plane);
            for (var i = 0; i < Limbs; i++)
            {
                job.Pieces.Add(new PieceCut(i, _limbMeshes[i], _limbPlacements[i], _plane, -1, Vector3.One));
            }

            jobs[b] = job;
        }

        using var done = new CountdownEvent(Bodies);
        foreach (var job in jobs)
        {
            job.Start(workers, _ => done.Signal());
        }

        done.Wait();
        var cut = 0;
        foreach (var job in jobs)
        {
            cut += job.AnyCut ? 1 : 0;
        }

        return cut;
    }
}
