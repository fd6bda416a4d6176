using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Benchmarks;

/// <summary>
/// The main-thread cost of an accepted cut request for a 10k-triangle character (ten limbs of 1k
/// triangles): taking the limbs' meshes for the workers. The baseline copies the mesh data, which
/// is what a snapshot would cost if it did not take the arrays by reference.
/// </summary>
[MemoryDiagnoser]
public class AsyncSlicerBenchmarks
{
    private GameObject _character = null!;
    private Mesh[] _meshes = [];
    private Plane _plane;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        _character = scene.CreateObject("character");
        _character.AddComponent<SliceableCharacter>();
        _character.AddComponent<AsyncSlicer>();
        var parent = _character.Transform;
        _meshes = new Mesh[10];
        for (var i = 0; i < _meshes.Length; i++)
        {
            var limb = scene.CreateObject($"limb {i}", parent);
            limb.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            _meshes[i] = SlicingMeshes.SphereWithTriangles(1_000);
            limb.AddComponent<MeshFilter>().mesh = _meshes[i];
            limb.AddComponent<MeshRenderer>();
            parent = limb.Transform;
        }

        _plane = PlaneSpace.FromPointNormal(new Vector3(0, 2.4f, 0), new Vector3(0.2f, 1f, 0.5f));
    }

    [Benchmark(Baseline = true)]
    public int CopyMeshData()
    {
        var vertices = 0;
        foreach (var mesh in _meshes)
        {
            vertices += mesh.Clone().VertexCount;
        }

        return vertices;
    }

    [Benchmark]
    public int TakeCharacter() => BodyCut.Take(_character, _plane, null).Job.Pieces.Count;
}
