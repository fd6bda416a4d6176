using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Physics.Shapes;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Benchmarks;

/// <summary>
/// The contact tests of a pile of halves: every half of one enemy cut across the chest
/// (templates/enemy.json), and every limb the cut missed, against every other, each pair turned and placed so that they touch or
/// overlap a little, as halves do while they fall on each other. Each test asks both hulls for a few
/// dozen support points. The baseline is the solver's own point-cloud shape over the same points.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class HullContactBenchmarks
{
    private readonly List<(RigidBodyShape Cloud, RigidBodyShape Hull, float Size)> _halves = [];
    private readonly List<(int A, int B, JQuaternion Turn, JVector Offset)> _pairs = [];

    [GlobalSetup]
    public void Cut()
    {
        var content = GameContent.Open();
        var scene = GameContent.NewScene(content, "contacts");
        var enemy = content.Instantiate(scene, "enemy", Vector3.Zero, Quaternion.Identity)!;
        scene.Tick(1f / 60f);
        var cut = BodyCut.Take(enemy, PlaneSpace.FromPointNormal(new Vector3(0f, 1.1f, 0f), new Vector3(0.15f, 1f, 0.1f)), null);
        cut.Job.Run();
        foreach (var piece in cut.Job.Pieces)
        {
            // The cut limbs' halves, and the limbs the cut missed, which fall whole with them.
            var placement = new ShapePlacement(Vector3.Zero, Quaternion.Identity, piece.HullScale ?? Vector3.One);
            var parts = piece.Outcome == PlaneSide.Both ? new[] { piece.Result.Positive.Vertices, piece.Result.Negative.Vertices } : [piece.Source.Vertices];
            foreach (var vertices in parts)
            {
                var points = HullBuilder.Sampled(HullBuilder.PlacePoints(vertices, placement)!);
                if (!HullBuilder.HasVolume(points))
                {
                    continue;
                }

                var hull = new HullColliderShape(points, null);
                hull.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                _halves.Add((new PointCloudShape(points), hull, (box.Max - box.Min).Length()));
            }
        }

        var random = new Random(21);
        for (var a = 0; a < _halves.Count; a++)
        {
            for (var b = 0; b < _halves.Count; b++)
            {
                var turn = JQuaternion.CreateFromMatrix(JMatrix.CreateRotationX(random.NextSingle() * 6f) * JMatrix.CreateRotationZ(random.NextSingle() * 6f));
                var along = JVector.Normalize(new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                var reach = 0.3f * (_halves[a].Size + _halves[b].Size) * random.NextSingle();
                _pairs.Add((a, b, turn, along * reach));
            }
        }
    }

    [Benchmark(Baseline = true)]
    public float PointCloudShapes() => Test(cloud: true);

    [Benchmark]
    public float HullShapes() => Test(cloud: false);

    private float Test(bool cloud)
    {
        var depth = 0f;
        foreach (var (a, b, turn, offset) in _pairs)
        {
            var shapeA = cloud ? _halves[a].Cloud : _halves[a].Hull;
            var shapeB = cloud ? _halves[b].Cloud : _halves[b].Hull;
            if (NarrowPhase.MprEpa(shapeA, shapeB, turn, offset, out _, out _, out _, out var penetration, 0.01f))
            {
                depth += penetration;
            }
        }

        return depth;
    }
}
