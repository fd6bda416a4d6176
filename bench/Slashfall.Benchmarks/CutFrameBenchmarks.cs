using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Benchmarks;

/// <summary>
/// The main-thread part of the frame in which a stroke's cuts land on a crowd: the finished cuts
/// turned into halves and the halves brought into the physics (what the next fixed step or query
/// does first). The workers' part is done before the measurement. Each enemy is seven limbs, each a
/// 600-triangle mesh (a quarter-size sphere) with its own rigid body, box collider and joint, cut through its two upper
/// limbs. The baseline copies the same enemies twice each and brings the copies into the physics:
/// the halves' floor, without any hull.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class CutFrameBenchmarks : CutFrameBenchmark
{
    private const int Limbs = 7;
    private Mesh[] _meshes = [];

    [Params(1, 5, 20)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Meshes()
    {
        _meshes = new Mesh[Limbs];
        for (var i = 0; i < Limbs; i++)
        {
            _meshes[i] = SlicingMeshes.SphereWithTriangles(600);
        }
    }

    /// <summary>Brings the halves into the physics: what the next fixed step or query does first.</summary>
    protected override void AfterTheCuts() => _scene.Physics().Flush();

    protected override void Build(bool cut)
    {
        _scene = new Scene();
        _enemies = new GameObject[Enemies];
        _cuts = new BodyCut[cut ? Enemies : 0];
        for (var e = 0; e < Enemies; e++)
        {
            var root = _scene.CreateObject($"enemy {e}");
            root.Transform.Position = new Vector3(e * 2f, 0, 0);
            root.AddComponent<SliceableCharacter>();
            Rigidbody? previous = null;
            for (var i = 0; i < Limbs; i++)
            {
                var limb = _scene.CreateObject($"limb {i}", root.Transform);
                limb.Transform.LocalPosition = new Vector3(0, 0.3f + (i * 0.45f), 0);
                limb.Transform.LocalScale = new Vector3(0.25f);
                limb.AddComponent<MeshFilter>().mesh = _meshes[i];
                limb.AddComponent<MeshRenderer>();
                var body = limb.AddComponent<Rigidbody>();
                body.mass = 2f;
                limb.AddComponent<BoxCollider>().size = new Vector3(2f);
                if (previous is not null)
                {
                    limb.AddComponent<CharacterJoint>().connectedBody = previous;
                }

                previous = body;
            }

            _enemies[e] = root;
        }

        _scene.Tick(1f / 60f);
        if (!cut)
        {
            return;
        }

        for (var e = 0; e < Enemies; e++)
        {
            // Through the fifth and sixth limbs (about 2.3 up the column), slanting.
            var at = new Vector3(e * 2f, 2.35f, 0);
            _cuts[e] = BodyCut.Take(_enemies[e], PlaneSpace.FromPointNormal(at, new Vector3(0.3f, 1f, 0.2f)), null);
            _cuts[e].Job.Run();
        }
    }
}
