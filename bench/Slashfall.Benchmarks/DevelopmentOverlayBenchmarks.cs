using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Development;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.GameData;
using Slashfall.Game.StateMachines.Actions;

namespace Slashfall.Benchmarks;

/// <summary>
/// A presentation-heavy frame (the camera rig and blade of the levels, boxes with development
/// gizmos, machines running box sweeps, bounds and overlaps with their debug drawing asked for)
/// with the development overlay registered but off, against the same frame in a scene where the
/// overlay was never registered. The overlay off must cost (next to) nothing and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DevelopmentOverlayBenchmarks
{
    private const int Boxes = 40;
    private const int Machines = 20;
    private Scene _without = null!;
    private Scene _overlayOff = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContent.Open();
        _without = Build(content, registerOverlay: false);
        _overlayOff = Build(content, registerOverlay: true);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutOverlay() => _without.Tick(1f / 60f);

    [Benchmark]
    public void FrameWithOverlayOff() => _overlayOff.Tick(1f / 60f);

    private static Scene Build(ContentFolder content, bool registerOverlay)
    {
        var scene = new Scene();
        if (registerOverlay)
        {
            DevelopmentDrawing.Of(scene);
            FsmInspector.Of(scene);
        }

        _ = content.Instantiate(scene, "camera-rig", Vector3.Zero, Quaternion.Identity) ?? throw new InvalidOperationException("no camera rig template");
        _ = content.Instantiate(scene, "blade", Vector3.Zero, Quaternion.Identity) ?? throw new InvalidOperationException("no blade template");
        var cube = Primitives.Cube(1f);
        for (var i = 0; i < Boxes; i++)
        {
            var box = scene.CreateObject("box");
            box.Transform.Position = new Vector3((i % 10) - 5f, i / 10, 0f);
            box.AddComponent<MeshFilter>().mesh = cube;
            box.AddComponent<MeshRenderer>();
            box.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            box.AddComponent<DrawGizmos>();
        }

        for (var i = 0; i < Machines; i++)
        {
            var owner = scene.CreateObject("prober");
            owner.Transform.Position = new Vector3((i % 10) - 5f, -2f, 0f);
            StateMachine.AddTo(owner, Probe(), "Probe");
        }

        // Settle start callbacks, physics registration and list growth before measuring.
        for (var i = 0; i < 5; i++)
        {
            scene.Tick(1f / 60f);
        }

        return scene;
    }

    private static FsmDefinition Probe()
    {
        var cast = FsmAction.Create<BoxCast>();
        cast.halfExtents = new Vector3(0.2f);
        cast.direction = Vector3.UnitY;
        cast.maxDistance = 10f;
        cast.debug = true;
        var bounds = FsmAction.Create<GetColliderBounds>();
        bounds.everyFrame = true;
        bounds.debug = true;
        bounds.targetObject = FsmOwnerDefault.Owner();
        var overlap = FsmAction.Create<GetOverlapSphere>();
        overlap.radius = 1.5f;
        overlap.drawGizmo = true;
        var definition = new FsmDefinition("Probe");
        definition.AddState("Probe", cast, bounds, overlap);
        return definition;
    }
}
