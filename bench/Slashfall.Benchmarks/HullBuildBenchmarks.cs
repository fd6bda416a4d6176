using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Physics.Shapes;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Benchmarks;

/// <summary>
/// The hulls of one enemy's halves, as the slicer's workers build them after a cut across the
/// chest (templates/enemy.json): thinning each half's points and working out the shape's mass,
/// centre and inertia. The baseline is the solver's own point-cloud shape over the same points,
/// thinned by the solver's own sampling: what the workers did before.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class HullBuildBenchmarks
{
    private const int MaximumPoints = 300;
    private readonly List<JVector[]> _halves = [];

    [GlobalSetup]
    public void Cut()
    {
        var content = GameContent.Open();
        var scene = GameContent.NewScene(content, "hulls");
        var enemy = content.Instantiate(scene, "enemy", Vector3.Zero, Quaternion.Identity)!;
        scene.Tick(1f / 60f);
        var cut = BodyCut.Take(enemy, PlaneSpace.FromPointNormal(new Vector3(0f, 1.1f, 0f), new Vector3(0.15f, 1f, 0.1f)), null);
        cut.Job.Run();
        foreach (var piece in cut.Job.Pieces)
        {
            if (piece.Outcome != PlaneSide.Both)
            {
                continue;
            }

            var placement = new ShapePlacement(Vector3.Zero, Quaternion.Identity, piece.HullScale ?? Vector3.One);
            _halves.Add(HullBuilder.PlacePoints(piece.Result.Positive.Vertices, placement)!);
            _halves.Add(HullBuilder.PlacePoints(piece.Result.Negative.Vertices, placement)!);
        }
    }

    [Benchmark(Baseline = true)]
    public float PointCloudShapes()
    {
        var sum = 0f;
        foreach (var placed in _halves)
        {
            JVector[] points = placed.Length > MaximumPoints ? [.. ShapeHelper.SampleHull(placed, 2)] : [.. placed.Distinct()];
            new PointCloudShape(points).CalculateMassInertia(out _, out _, out var mass);
            sum += mass;
        }

        return sum;
    }

    [Benchmark]
    public float HullShapes()
    {
        var sum = 0f;
        foreach (var placed in _halves)
        {
            new HullColliderShape(HullBuilder.Sampled(placed), null).CalculateMassInertia(out _, out _, out var mass);
            sum += mass;
        }

        return sum;
    }
}
