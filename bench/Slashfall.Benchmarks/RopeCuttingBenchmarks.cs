using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Game.Blade;
using Slashfall.Game.Ropes;

namespace Slashfall.Benchmarks;

/// <summary>
/// A rope level's fixed step: 20 pinned ropes of 40 particles, 10 of them with a crate hanging by a
/// two-way coupling, physics and ropes stepped, and a blade sweeping to and fro under them in a
/// stroke that has not cut them, so that every rope's cutter looks along the blade's whole path each
/// step. Against the same scene without the rope cutters: the difference is what watching the ropes
/// for the blade costs.
/// </summary>
[MemoryDiagnoser]
public class RopeCuttingBenchmarks
{
    private const int Ropes = 20;
    private const int Particles = 40;
    private const int Couplings = 10;
    private const float FixedStep = 0.02f;

    private Level _plain = null!;
    private Level _watched = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = new Level(cutters: false);
        _watched = new Level(cutters: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Host.Scene.Physics().Dispose();
        _watched.Host.Scene.Physics().Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StepWithoutCutters() => _plain.Step();

    [Benchmark]
    public void StepWithCutters() => _watched.Step();

    private sealed class Level
    {
        private readonly CharacterController _blade;
        private float _direction = 1f;

        public Level(bool cutters)
        {
            Host = new HeadlessHost(frameTime: FixedStep);
            var scene = Host.Scene;
            scene.Time.FixedDeltaTime = FixedStep;

            var camera = scene.CreateObject("Main Camera");
            camera.Tag = Tags.MainCamera;
            camera.Transform.Position = new Vector3(0f, 3f, 22f);
            camera.AddComponent<Camera>();

            var blade = scene.CreateObject("Blade");
            blade.Tag = "Sword";
            blade.Transform.Position = new Vector3(-8f, 0.5f, 0f);
            var body = blade.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            blade.AddComponent<SphereCollider>().isTrigger = true;
            var knife = blade.AddComponent<HeroKnife>();
            _blade = blade.AddComponent<CharacterController>();
            _blade.radius = 0.05f;
            _blade.height = 0.1f;
            _blade.minMoveDistance = 0f;
            _blade.excludeLayers = -1;

            for (var r = 0; r < Ropes; r++)
            {
                var obj = scene.CreateObject("Rope");
                obj.Transform.Position = new Vector3(-9.5f + r, 6f, 0f);
                var rope = obj.AddComponent<Rope>();
                rope.path = [Vector3.Zero, new Vector3(0.3f, -2f, 0f)];
                rope.particles = Particles;
                rope.Rebuild();
                obj.AddComponent<RopeConnection>().kind = RopeConnectionKind.PinRopeToTransform;
                if (r % (Ropes / Couplings) == 0)
                {
                    var crate = scene.CreateObject("Crate");
                    crate.Transform.Position = new Vector3(-9.2f + r, 3.75f, 0f);
                    crate.AddComponent<BoxCollider>().size = new Vector3(0.5f);
                    var crateBody = crate.AddComponent<Rigidbody>();
                    crateBody.mass = 2f;
                    var coupling = obj.AddComponent<RopeConnection>();
                    coupling.kind = RopeConnectionKind.TwoWayCoupling;
                    coupling.particleIndex = Particles - 1;
                    coupling.rigidbody = crateBody;
                    coupling.targetOffset = new Vector3(0f, 0.25f, 0f);
                }

                if (cutters)
                {
                    obj.AddComponent<RopeSliceInteraction>();
                }
            }

            // The cutters find the blade, the camera and their ropes; then a stroke begins that has
            // not cut them, so each step looks along the blade's path.
            Host.RunFrames(10);
            knife.BeginNewSlice();
            for (var i = 0; i < 200; i++)
            {
                Step();
            }
        }

        public HeadlessHost Host { get; }

        public void Step()
        {
            var x = _blade.Transform.Position.X;
            if (x > 8f || x < -8f)
            {
                _direction = -_direction;
            }

            _blade.Move(new Vector3(_direction * 0.6f, 0f, 0f));
            Host.Step();
        }
    }
}
