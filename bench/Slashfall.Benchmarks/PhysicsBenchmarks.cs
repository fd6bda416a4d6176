/*
 * Compares the engine's physics with bare Jitter2 on matching scenes. For each benchmark,
 * BenchmarkDotNet runs the setup that names it, once per AllCores value; PhysicsBenchScenes builds
 * and settles the worlds, and the benchmark methods then step them or cast rays at them. The
 * engine scenes settle as they are built, while the raw worlds are returned unsettled and need a
 * separate Settle call. Both builders draw on the same position generators and limb table, so a
 * change to a scene's layout reaches both sides, but masses, joints and damping are set separately
 * in each.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Physics.Contacts;
using Slashfall.Engine.Physics.Joints;
using Slashfall.Engine.Physics.Queries;
using Slashfall.Testing.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Benchmarks;

/// <summary>
/// The engine's physics against the same scenes built straight on Jitter2 (bodies placed before their
/// shapes, as the engine does, so both broad-phase trees grow alike), in one run: a fixed step
/// of 1,000 resting boxes and of 20 eleven-limb ragdolls (transform sync and contact work included),
/// 10,000 ray casts, and batched ray casts on all cores against one by one, read against what a plain
/// <c>Parallel.For</c> in the same chunks gains over one by one for the bare tree casts ("parallel
/// rays"): the batch should keep at least 80% of that speed-up. Sleeping is off in both
/// so every step does the same work. With all cores, raw Jitter2 keeps its worker threads spinning
/// between steps; the engine lets them spin only between the steps of one frame.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "BenchmarkDotNet disposes through GlobalCleanup")]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Equal to the fixed step given to PhysicsScene, so one Tick makes one physics step and
    /// compares with one raw Step.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const int RayCount = 10_000;

    // The chunk the engine's batch hands to each task.
    private const int RaysPerChunk = 256;

    /// <summary>
    /// Each setup fills _scene and _raw, because Cleanup disposes both. The ray arrays are filled
    /// only by SetupBoxes, the setup that serves the ray benchmarks.
    /// </summary>
    private Scene _scene = null!;
    private World _raw = null!;
    private RaycastCommand[] _rays = null!;
    private RaycastHit[] _hits = null!;

    [Params(false, true)]
    public bool AllCores { get; set; }

    /// <summary>
    /// A new benchmark that uses the plain boxes or the rays must be named in this list, or its
    /// fields stay null.
    /// </summary>
    [GlobalSetup(Targets = [nameof(RawBoxesStep), nameof(BoxesStep), nameof(RawRaycasts), nameof(Raycasts), nameof(RaycastsOneByOne), nameof(RaycastBatch), nameof(RawRaycastsOneByOne), nameof(RawRaycastsParallelFor)])]
    public void SetupBoxes()
    {
        // The raw world first: both share the solver's thread pool, and the rays meet it as the
        // engine's last step leaves it.
        _raw = PhysicsBenchScenes.RawBoxes(AllCores);
        // RawBoxes does not settle its world, whereas Boxes settles its own scene, so this call
        // gives both sides the same 240 steps.
        _raw.Settle(AllCores);
        _scene = PhysicsBenchScenes.Boxes(AllCores, listeners: false);
        _rays = PhysicsBenchScenes.Rays(RayCount);
        _hits = new RaycastHit[RayCount];
    }

    [GlobalSetup(Target = nameof(BoxesStepWithListeners))]
    public void SetupBoxesWithListeners()
    {
        _scene = PhysicsBenchScenes.Boxes(AllCores, listeners: true);
        // This benchmark has no raw counterpart of its own; the empty world is there for Cleanup
        // to dispose.
        _raw = new World();
    }

    [GlobalSetup(Targets = [nameof(RawRagdollsStep), nameof(RagdollsStep)])]
    public void SetupRagdolls()
    {
        _scene = PhysicsBenchScenes.Ragdolls(AllCores);
        _raw = PhysicsBenchScenes.RawRagdolls(AllCores);
        _raw.Settle(AllCores);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Physics().Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("1,000 boxes")]
    public void RawBoxesStep() => _raw.Step(Dt, AllCores);

    [Benchmark]
    [BenchmarkCategory("1,000 boxes")]
    public void BoxesStep() => _scene.Tick(Dt);

    [Benchmark]
    [BenchmarkCategory("1,000 boxes")]
    public void BoxesStepWithListeners() => _scene.Tick(Dt);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("20 ragdolls")]
    public void RawRagdollsStep() => _raw.Step(Dt, AllCores);

    [Benchmark]
    [BenchmarkCategory("20 ragdolls")]
    public void RagdollsStep() => _scene.Tick(Dt);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("10,000 rays")]
    public int RawRaycasts()
    {
        var found = 0;
        // The casts go straight to the broad-phase tree with no filters, so this baseline carries
        // none of the engine's query work.
        var tree = _raw.DynamicTree;
        foreach (var ray in _rays)
        {
            if (tree.RayCast(ray.Origin, ray.Direction, ray.MaxDistance, null, null, out _, out _, out _))
            {
                found++;
            }
        }

        return found;
    }

    [Benchmark]
    [BenchmarkCategory("10,000 rays")]
    public int Raycasts()
    {
        var found = 0;
        var world = _scene.Physics();
        foreach (var ray in _rays)
        {
            if (world.Raycast(ray.Origin, ray.Direction, out _, ray.MaxDistance))
            {
                found++;
            }
        }

        return found;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("batched rays")]
    public int RaycastsOneByOne()
    {
        var world = _scene.Physics();
        for (var i = 0; i < _rays.Length; i++)
        {
            var ray = _rays[i];
            // A miss writes default, so each slot is overwritten on every run and no hit from an
            // earlier run remains.
            _hits[i] = world.Raycast(ray.Origin, ray.Direction, out var hit, ray.MaxDistance) ? hit : default;
        }

        return _hits.Length;
    }

    [Benchmark]
    [BenchmarkCategory("batched rays")]
    public int RaycastBatch()
    {
        // Results go into the same array the one-by-one loop fills, which has one slot per ray.
        _scene.Physics().RaycastBatch(_rays, _hits);
        return _hits.Length;
    }

    /// <summary>
    /// Runs the same loop as RawRaycasts again so that the parallel group has a baseline within its
    /// own category.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("parallel rays")]
    public int RawRaycastsOneByOne() => RawRaycasts();

    /// <summary>The same bare casts as <see cref="RawRaycastsOneByOne"/>, spread by a plain Parallel.For in the batch's chunks.</summary>
    [Benchmark]
    [BenchmarkCategory("parallel rays")]
    public int RawRaycastsParallelFor()
    {
        var tree = _raw.DynamicTree;
        var rays = _rays;
        // Rounds up so that a partial chunk is counted: 10,000 rays give 10,255 / 256 = 40 chunks,
        // the last holding the 16 rays from 9,984 on.
        var found = new int[(rays.Length + RaysPerChunk - 1) / RaysPerChunk];
        Parallel.For(0, found.Length, chunk =>
        {
            var end = Math.Min(rays.Length, (chunk + 1) * RaysPerChunk);
            for (var i = chunk * RaysPerChunk; i < end; i++)
            {
                if (tree.RayCast(rays[i].Origin, rays[i].Direction, rays[i].MaxDistance, null, null, out _, out _, out _))
                {
                    // Each chunk adds only to its own slot, so the tasks need no lock; the slots
                    // are summed after Parallel.For has returned, when all chunks are done.
                    found[chunk]++;
                }
            }
        });

        return found.Sum();
    }
}

/// <summary>The benchmark scenes, built once through the engine and once straight on Jitter2 with the same bodies.</summary>
internal static class PhysicsBenchScenes
{
    /// <summary>
    /// Four simulated seconds at 60 steps per second, used for engine and raw worlds alike so that
    /// both are measured after the same amount of settling.
    /// </summary>
    private const int SettleSteps = 240;

    // The engine's default drag (0) and angular drag (0.05 per second) as the solver's per-step damping.
    private static readonly (float, float) EngineDamping = (0f, 0.05f / 60f / (1f + (0.05f / 60f)));

    public static Scene Boxes(bool allCores, bool listeners)
    {
        var physics = NewScene(allCores);
        var scene = physics.Scene;
        physics.Ground(size: 200f);
        foreach (var p in BoxPositions())
        {
            var box = physics.Box(p);
            if (listeners)
            {
                box.AddComponent<ContactCounter>();
            }
        }

        Settle(scene);
        return scene;
    }

    public static World RawBoxes(bool allCores)
    {
        var world = NewWorld(allCores);
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        // The ground box is 1 thick, so a centre at -0.5 puts its top face at height 0, the level
        // the box and ragdoll heights are counted from.
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        foreach (var p in BoxPositions())
        {
            var body = world.CreateRigidBody();
            body.Position = p;
            body.AddShape(new BoxShape(1f));
            // Must follow AddShape, which works out mass and inertia from the shape and would
            // replace a mass set earlier.
            body.SetMassInertia(1f);
            body.Damping = EngineDamping;
        }

        return world;
    }

    public static Scene Ragdolls(bool allCores)
    {
        var physics = NewScene(allCores);
        var scene = physics.Scene;
        physics.Ground(size: 200f);
        foreach (var origin in RagdollOrigins())
        {
            // Holds the limbs made so far, by their index in Limbs. Looking up a parent here works
            // only because each parent stands before its children in that table.
            var made = new GameObject[Limbs.Length];
            for (var i = 0; i < Limbs.Length; i++)
            {
                var limb = Limbs[i];
                var obj = scene.CreateObject(limb.Name, limb.Parent < 0 ? null : made[limb.Parent].Transform);
                // Limb centres are measured from the figure's origin, not from the parent limb, so
                // the world pose is set even though the object is a child.
                obj.Transform.SetPositionAndRotation(origin + limb.Centre, limb.Rotation);
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.radius = limb.Radius;
                capsule.height = limb.Height;
                obj.AddComponent<Rigidbody>();
                if (limb.Parent >= 0)
                {
                    var joint = obj.AddComponent<CharacterJoint>();
                    joint.connectedBody = made[limb.Parent].GetComponent<Rigidbody>();
                    // The table gives the anchor in figure space, but the joint wants it in the
                    // limb's own space. For lowerArmL the anchor lies 0.225 along +X from the
                    // centre, which the sideways turn makes (0, -0.225, 0).
                    joint.anchor = obj.Transform.InverseTransformPoint(origin + limb.Anchor);
                    // Both axes are in the limb's own space, with Y running along the capsule.
                    // RawRagdolls has to turn the same two vectors into world space itself.
                    joint.axis = Vector3.UnitY;
                    joint.swingAxis = Vector3.UnitX;
                    joint.swing1Limit = 30f;
                    joint.swing2Limit = 30f;
                    joint.lowTwistLimit = -20f;
                    joint.highTwistLimit = 20f;
                    // RawRagdolls puts no collision filter between joined bodies, so collision
                    // stays on here to give both sides the same contact work.
                    joint.enableCollision = true;
                }

                made[i] = obj;
            }
        }

        Settle(scene);
        return scene;
    }

    public static World RawRagdolls(bool allCores)
    {
        var world = NewWorld(allCores);
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        foreach (var origin in RagdollOrigins())
        {
            var made = new JBody[Limbs.Length];
            for (var i = 0; i < Limbs.Length; i++)
            {
                var limb = Limbs[i];
                var body = world.CreateRigidBody();
                body.Position = origin + limb.Centre;
                body.Orientation = limb.Rotation;
                // The table's height includes both round ends, while Jitter2 takes the length of
                // the straight part: a lower arm gives 0.4 - 0.1 = 0.3, and the head gives 0.24 -
                // 0.24 = 0, a sphere.
                body.AddShape(new CapsuleShape(limb.Radius, limb.Height - (2f * limb.Radius)));
                body.SetMassInertia(1f);
                body.Damping = EngineDamping;
                if (limb.Parent >= 0)
                {
                    var parent = made[limb.Parent];
                    var axis = Vector3.Transform(Vector3.UnitY, limb.Rotation);
                    var swing = Vector3.Transform(Vector3.UnitX, limb.Rotation);
                    // Three constraints stand in for one CharacterJoint: a shared point, a swing
                    // limit of 30 degrees on both axes and a twist between -20 and 20. Change
                    // these together with the joint values in Ragdolls, or the two scenes drift
                    // apart.
                    world.CreateConstraint<BallSocket>(parent, body).Initialize(origin + limb.Anchor);
                    var limit = new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(30f));
                    world.CreateConstraint<EllipticalConeLimit>(parent, body).Initialize(axis, axis, swing, limit, limit);
                    world.CreateConstraint<TwistAngle>(parent, body).Initialize(axis, axis, AngularLimit.FromDegree(-20f, 20f));
                }

                made[i] = body;
            }
        }

        return world;
    }

    public static void Settle(this World world, bool allCores)
    {
        for (var i = 0; i < SettleSteps; i++)
        {
            world.Step(1f / 60f, allCores);
        }
    }

    public static RaycastCommand[] Rays(int count)
    {
        // A fixed seed makes the same rays on each call, so all ray benchmarks and both AllCores
        // runs cast an identical set.
        var random = new Random(42);
        var rays = new RaycastCommand[count];
        for (var i = 0; i < count; i++)
        {
            // Rays start at height 15, above the highest box top of about 10.5, and spread over
            // -12 to 12, a little wider than the grid of columns.
            var origin = new Vector3((float)(random.NextDouble() * 24.0) - 12f, 15f, (float)(random.NextDouble() * 24.0) - 12f);
            var direction = Vector3.Normalize(new Vector3((float)(random.NextDouble() - 0.5), -1f, (float)(random.NextDouble() - 0.5)));
            // The sideways parts stay within 0.5 against a drop of 1, so even the most slanted ray
            // meets the ground plane after about 18.4 units. A length of 40 therefore lets each
            // ray reach a box or the ground.
            rays[i] = new RaycastCommand(origin, direction, 40f);
        }

        return rays;
    }

    private static PhysicsScene NewScene(bool allCores)
    {
        var physics = new PhysicsScene(1f / 60f, "physics benchmark");
        // Threading and sleeping here have their raw counterparts in NewWorld; a setting changed
        // on one side only would make the comparison uneven.
        physics.World.MultiThreaded = allCores;
        physics.World.PersistentWorkers = allCores;
        physics.World.AllowSleeping = false;
        return physics;
    }

    private static World NewWorld(bool allCores) => new()
    {
        AllowDeactivation = false,
        ThreadModel = allCores ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular,
    };

    private static void Settle(Scene scene)
    {
        for (var i = 0; i < SettleSteps; i++)
        {
            scene.Tick(1f / 60f);
        }

        // Guards the comparison: if a frame made no step or several, Tick would no longer match
        // one raw Step, so the setup fails instead of giving misleading figures.
        if (scene.Physics().StepCount != SettleSteps)
        {
            throw new InvalidOperationException($"expected one physics step per frame, got {scene.Physics().StepCount} in {SettleSteps}");
        }
    }

    /// <summary>A 10 x 10 grid of columns ten boxes high, dropped from a little above rest.</summary>
    private static IEnumerable<Vector3> BoxPositions()
    {
        for (var x = 0; x < 10; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                for (var y = 0; y < 10; y++)
                {
                    // Columns stand 2.2 apart, so unit boxes in different columns do not touch at
                    // the start. The lowest centre at 0.55 leaves a gap of 0.05 to the ground, and
                    // the spacing of 1.05 leaves the same gap between boxes.
                    yield return new Vector3((x - 5) * 2.2f, 0.55f + (y * 1.05f), (z - 5) * 2.2f);
                }
            }
        }
    }

    private static IEnumerable<Vector3> RagdollOrigins()
    {
        for (var i = 0; i < 20; i++)
        {
            // Lays out four rows of five, 3 apart, which clears an arm span of about 2.14; i = 7
            // gives (6, 0.6, 3). The height of 0.6 leaves the feet, whose lowest point is -0.08 in
            // the table, about 0.52 above the ground.
            yield return new Vector3((i % 5) * 3f, 0.6f, (i / 5) * 3f);
        }
    }

    /// <summary>
    /// Centre and Anchor are measured from the figure's origin, and Height includes the round ends.
    /// Parent is an index into Limbs, with -1 for the root, whose Anchor is not read.
    /// </summary>
    private readonly record struct Limb(string Name, int Parent, Vector3 Centre, Quaternion Rotation, float Radius, float Height, Vector3 Anchor);

    /// <summary>
    /// Must stay above Limbs: static fields are initialised in the order they are written, so
    /// further down the arms would receive an all-zero quaternion. The quarter turn about Z lays a
    /// capsule's Y axis along X.
    /// </summary>
    private static readonly Quaternion Sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    // A standing figure; limbs leave small gaps so only the joints tie neighbours.
    private static readonly Limb[] Limbs =
    [
        new("pelvis", -1, new Vector3(0f, 1.0f, 0f), Quaternion.Identity, 0.15f, 0.35f, default),
        new("chest", 0, new Vector3(0f, 1.45f, 0f), Quaternion.Identity, 0.15f, 0.4f, new Vector3(0f, 1.21f, 0f)),
        new("head", 1, new Vector3(0f, 1.87f, 0f), Quaternion.Identity, 0.12f, 0.24f, new Vector3(0f, 1.71f, 0f)),
        new("upperArmL", 1, new Vector3(-0.42f, 1.55f, 0f), Sideways, 0.06f, 0.4f, new Vector3(-0.19f, 1.55f, 0f)),
        new("lowerArmL", 3, new Vector3(-0.87f, 1.55f, 0f), Sideways, 0.05f, 0.4f, new Vector3(-0.645f, 1.55f, 0f)),
        new("upperArmR", 1, new Vector3(0.42f, 1.55f, 0f), Sideways, 0.06f, 0.4f, new Vector3(0.19f, 1.55f, 0f)),
        new("lowerArmR", 5, new Vector3(0.87f, 1.55f, 0f), Sideways, 0.05f, 0.4f, new Vector3(0.645f, 1.55f, 0f)),
        new("upperLegL", 0, new Vector3(-0.1f, 0.57f, 0f), Quaternion.Identity, 0.07f, 0.45f, new Vector3(-0.1f, 0.81f, 0f)),
        new("lowerLegL", 7, new Vector3(-0.1f, 0.12f, 0f), Quaternion.Identity, 0.06f, 0.4f, new Vector3(-0.1f, 0.335f, 0f)),
        new("upperLegR", 0, new Vector3(0.1f, 0.57f, 0f), Quaternion.Identity, 0.07f, 0.45f, new Vector3(0.1f, 0.81f, 0f)),
        new("lowerLegR", 9, new Vector3(0.1f, 0.12f, 0f), Quaternion.Identity, 0.06f, 0.4f, new Vector3(0.1f, 0.335f, 0f)),
    ];

    /// <summary>Listens to every contact of its box, as game scripts do.</summary>
    public sealed class ContactCounter : Component, ICollisionListener
    {
        /// <summary>
        /// Never reset, so it goes on adding through the settling steps and the measured frames.
        /// </summary>
        public int Count;

        public void OnCollisionStay(Collision collision) => Count += collision.ContactCount;
    }
}
