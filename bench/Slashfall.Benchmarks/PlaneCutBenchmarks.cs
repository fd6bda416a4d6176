using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing;

namespace Slashfall.Benchmarks;

/// <summary>
/// Cutting a sphere through the middle on one thread. The baseline is the floor of any plane cut:
/// classify every vertex against the plane and route every whole triangle to its side, only
/// listing the crossing ones. The full cut should stay within twice that, the caps within a fifth.
/// </summary>
[MemoryDiagnoser]
public class PlaneCutBenchmarks
{
    private readonly PlaneCutter _withCaps = new();
    private readonly PlaneCutter _withoutCaps = new() { FillCaps = false };
    private Mesh _sphere = null!;
    private Plane _plane;

    // Floor pass buffers, sized once like the cutter's own.
    private byte[] _side = [];
    private int[] _positive = [];
    private int[] _negative = [];
    private int[] _crossing = [];

    [Params(1_000, 10_000, 100_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _sphere = SlicingMeshes.SphereWithTriangles(Triangles);
        // Tilted and a little off the centre, so it crosses triangles rather than running along rings.
        _plane = new Plane(Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f)), 0.013f);
        _side = new byte[_sphere.VertexCount];
        var indices = _sphere.GetTriangles(0).Length;
        _positive = new int[indices];
        _negative = new int[indices];
        _crossing = new int[indices];
    }

    [Benchmark(Baseline = true)]
    public int Floor()
    {
        var vertices = _sphere.Vertices;
        var side = _side;
        var normal = _plane.Normal;
        var d = _plane.D;
        for (var i = 0; i < vertices.Length; i++)
        {
            var s = Vector3.Dot(normal, vertices[i]) + d;
            side[i] = s > 0f ? (byte)1 : (byte)2;
        }

        var triangles = _sphere.GetTriangles(0);
        int pc = 0, nc = 0, cc = 0;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var code = side[a] | side[b] | side[c];
            if (code == 1)
            {
                _positive[pc] = a;
                _positive[pc + 1] = b;
                _positive[pc + 2] = c;
                pc += 3;
            }
            else if (code == 2)
            {
                _negative[nc] = a;
                _negative[nc + 1] = b;
                _negative[nc + 2] = c;
                nc += 3;
            }
            else
            {
                _crossing[cc++] = t;
            }
        }

        return pc + nc + cc;
    }

    [Benchmark]
    public Mesh CutWithCaps()
    {
        _withCaps.TryCut(_sphere, _plane, out var result);
        return result.Positive;
    }

    [Benchmark]
    public Mesh CutWithoutCaps()
    {
        _withoutCaps.TryCut(_sphere, _plane, out var result);
        return result.Positive;
    }
}
