using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Benchmarks;

/// <summary>
/// Cutting a sphere through the middle on one thread. The baseline is the floor of any plane cut:
/// classify every vertex against the plane and route every whole triangle to its side, only
/// listing the crossing ones. Routing a triangle to a half means what the cut itself must do for
/// it: its corners numbered in that half, their positions, normals and texture coordinates copied
/// there, its indices written to that half's list. The full cut should stay within twice that,
/// the caps within a fifth. <see cref="FloorWithoutAttributes"/> is the thinner pass that leaves
/// the vertices where they are, for reference.
/// </summary>
[MemoryDiagnoser]
public class PlaneCutBenchmarks
{
    private readonly PlaneCutter _withCaps = new();
    private readonly PlaneCutter _withoutCaps = new() { FillCaps = false };
    private Mesh _sphere = null!;
    private Plane _plane;

    // Floor pass buffers, sized once like the cutter's own: the floor measures work, not allocation.
    private byte[] _side = [];
    private int[] _word = [];
    private int[] _positive = [];
    private int[] _negative = [];
    private int[] _crossing = [];
    private Vector3[] _positivePositions = [];
    private Vector3[] _negativePositions = [];
    private Vector3[] _positiveNormals = [];
    private Vector3[] _negativeNormals = [];
    private Vector2[] _positiveUvs = [];
    private Vector2[] _negativeUvs = [];

    [Params(1_000, 10_000, 100_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _sphere = SlicingMeshes.SphereWithTriangles(Triangles);
        // Tilted and a little off the centre, so it crosses triangles rather than running along rings.
        _plane = new Plane(Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f)), 0.013f);
        var vertices = _sphere.VertexCount;
        _side = new byte[vertices];
        _word = new int[vertices];
        _positivePositions = new Vector3[vertices];
        _negativePositions = new Vector3[vertices];
        _positiveNormals = new Vector3[vertices];
        _negativeNormals = new Vector3[vertices];
        _positiveUvs = new Vector2[vertices];
        _negativeUvs = new Vector2[vertices];
        var indices = _sphere.GetTriangles(0).Length;
        _positive = new int[indices];
        _negative = new int[indices];
        _crossing = new int[indices];
    }

    [Benchmark(Baseline = true)]
    public int Floor()
    {
        var vertices = _sphere.Vertices;
        var normals = _sphere.Normals;
        var uvs = _sphere.Uvs;
        var word = _word;
        var normal = _plane.Normal;
        var d = _plane.D;
        int kp = 0, kn = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (Vector3.Dot(normal, v) + d > 0f)
            {
                word[i] = (kp << 2) | 1;
                _positivePositions[kp] = v;
                _positiveNormals[kp] = normals[i];
                _positiveUvs[kp] = uvs[i];
                kp++;
            }
            else
            {
                word[i] = (kn << 2) | 2;
                _negativePositions[kn] = v;
                _negativeNormals[kn] = normals[i];
                _negativeUvs[kn] = uvs[i];
                kn++;
            }
        }

        var triangles = _sphere.GetTriangles(0);
        int pc = 0, nc = 0, cc = 0;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int wa = word[triangles[t]], wb = word[triangles[t + 1]], wc = word[triangles[t + 2]];
            var code = (wa | wb | wc) & 3;
            if (code == 1)
            {
                _positive[pc] = wa >> 2;
                _positive[pc + 1] = wb >> 2;
                _positive[pc + 2] = wc >> 2;
                pc += 3;
            }
            else if (code == 2)
            {
                _negative[nc] = wa >> 2;
                _negative[nc + 1] = wb >> 2;
                _negative[nc + 2] = wc >> 2;
                nc += 3;
            }
            else
            {
                _crossing[cc++] = t;
            }
        }

        return kp + kn + pc + nc + cc;
    }

    /// <summary>The thinner pass: sides and original indices only, no vertex copied or renumbered.</summary>
    [Benchmark]
    public int FloorWithoutAttributes()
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
