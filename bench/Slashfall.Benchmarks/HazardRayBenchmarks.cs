/*
 * Measures what the laser and reflection components cost on top of the ray casts they make. Setup
 * builds a walled room in a headless host, fills it with emitters and runs two frames, then reads
 * the beams and traced paths back as a flat list of casts. One benchmark replays that list on the
 * physics world; the other calls the components themselves. Both depend on the scene staying as
 * Setup left it, since the list is not worked out again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Game.Hazards;

namespace Slashfall.Benchmarks;

/// <summary>
/// One frame of the hazards' ray work: 50 laser beams and 50 reflecting rays of 8 bounces inside a
/// room of "Border" walls, against the same 450 ray casts made straight on the physics world (the
/// very rays the components cast, worked out once). The difference is what the components add:
/// lines, texture tiling, hit effects, tags.
/// </summary>
[MemoryDiagnoser]
public class HazardRayBenchmarks
{
    private const int Count = 50;
    private const int Bounces = 8;
    private const float Room = 10f;

    /// <summary>
    /// Filled only during Setup; the benchmark reads the array copy in _rays, so list growth stays
    /// out of the measured loop.
    /// </summary>
    private readonly List<(Vector3 Origin, Vector3 Direction, float Length)> _casts = [];
    private ObstacleLaser[] _lasers = [];
    private RaycastReflection[] _reflections = [];
    private (Vector3 Origin, Vector3 Direction, float Length)[] _rays = [];
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        // Each wall is 1 thick and centred half a unit beyond Room, so its inner face lies exactly
        // at 10 on its axis.
        Wall(scene, new Vector3(Room + 0.5f, 0, 0), new Vector3(1, 2 * Room, 2));
        Wall(scene, new Vector3(-Room - 0.5f, 0, 0), new Vector3(1, 2 * Room, 2));
        Wall(scene, new Vector3(0, Room + 0.5f, 0), new Vector3(2 * Room, 1, 2));
        Wall(scene, new Vector3(0, -Room - 0.5f, 0), new Vector3(2 * Room, 1, 2));

        // The fixed seed gives the same positions and angles in every run, so results stay
        // comparable.
        var random = new Random(11);
        _lasers = new ObstacleLaser[Count];
        _reflections = new RaycastReflection[Count];
        for (var i = 0; i < Count; i++)
        {
            var angle = (float)(random.NextDouble() * Math.Tau);
            // Coordinates fall from -8 up to 8, which keeps each emitter at least 2 units from the
            // wall faces at 10.
            var at = new Vector3((float)((random.NextDouble() * 16) - 8), (float)((random.NextDouble() * 16) - 8), 0);

            var emitter = scene.CreateObject($"laser {i}");
            emitter.Transform.Position = at;
            emitter.Transform.LookAt(at + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0));
            emitter.AddComponent<LineRenderer>().SharedMaterial = new Material("beam");
            var laser = emitter.AddComponent<ObstacleLaser>();
            laser.HitEffect = scene.CreateObject($"hit {i}");
            // Longer than the room's diagonal of about 28.3, so a beam reaches a wall wherever it
            // starts.
            laser.MaxLength = 50f;
            laser.hitLayer = Layers.DefaultQueryMask;
            _lasers[i] = laser;

            var turret = scene.CreateObject($"turret {i}");
            turret.Transform.Position = at;
            // Turning about Z keeps the turret's ray in the XY plane, where the four walls enclose
            // it.
            turret.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + 0.7f);
            var reflection = turret.AddComponent<RaycastReflection>();
            reflection.reflections = Bounces;
            reflection.maxLength = 400f;
            reflection.mask = Layers.DefaultQueryMask;
            _reflections[i] = reflection;
        }

        // Frames must run before the paths are collected: CollectPath reads Points, which the
        // components fill by tracing.
        host.RunFrames(2);
        _physics = scene.Physics();
        foreach (var laser in _lasers)
        {
            _casts.Add((laser.Transform.Position, laser.Transform.Forward, laser.MaxLength));
        }

        foreach (var reflection in _reflections)
        {
            CollectPath(reflection);
        }

        _rays = [.. _casts];
    }

    [Benchmark(Baseline = true)]
    public int RawRaycasts()
    {
        var hits = 0;
        foreach (var (origin, direction, length) in _rays)
        {
            if (_physics.Raycast(origin, direction, out _, length, Layers.DefaultQueryMask))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark]
    public int LasersAndReflectingRays()
    {
        foreach (var laser in _lasers)
        {
            laser.Beam();
        }

        var points = 0;
        foreach (var reflection in _reflections)
        {
            reflection.Trace();
            points += reflection.Points.Length;
        }

        // Returning the total keeps the traced paths in use. A path has one more point than it has
        // casts.
        return points;
    }

    private static void Wall(Scene scene, Vector3 center, Vector3 size)
    {
        var wall = scene.CreateObject("wall");
        wall.Tag = "Border";
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>The casts a reflecting ray makes: from each point of its path toward the next, as far as its budget left.</summary>
    private void CollectPath(RaycastReflection reflection)
    {
        // A path with fewer than two points adds nothing. Neighbouring points must differ, or
        // Normalize has no direction to give.
        var path = reflection.Points;
        var remaining = reflection.maxLength;
        for (var i = 1; i < path.Length; i++)
        {
            var from = path[i - 1];
            var along = Vector3.Normalize(path[i] - from);
            // The cast gets the budget left before its own segment is taken off: with 400 to start
            // and a first segment of 12, the casts get 400 and then 388.
            _casts.Add((from, along, remaining));
            remaining -= Vector3.Distance(from, path[i]);
        }
    }
}
