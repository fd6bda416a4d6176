using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Slashfall.Engine.Rendering;
using static Slashfall.Engine.Slicing.Geometry.VertexSide;

namespace Slashfall.Engine.Slicing.Geometry;

public sealed partial class PlaneCutter
{
    // One word per input vertex: its side in the low four bits, above them its index in its half
    // (in the positive half for a vertex on the plane). One read per corner tells the router both.
    private const int SideBits = 4;
    private const int SideMask = (1 << SideBits) - 1;
    private int[] _vertexWord = [];
    private const int PositiveCodes = (1 << Positive) | (1 << OnPlane);
    private const int NegativeCodes = (1 << Negative) | (1 << OnPlane);

    // The negative-half index of vertices on the plane, which belong to both halves.
    private int[] _onPlaneNegativeIndex = [];

    // Each input vertex's signed distance from the plane, kept for the cut points along crossing edges.
    private float[] _distance = [];
    private int _positiveVertexCount;
    private int _negativeVertexCount;

    // Per sub-mesh triangle lists of each half, in the half's own vertex numbering.
    private ScratchList<int>[] _positiveTriangles = [];
    private ScratchList<int>[] _negativeTriangles = [];

    // Crossing triangles, four ints each: sub-mesh, then the three corners.
    private readonly ScratchList<int> _crossing = new();

    // Directed edges lying in the plane on the boundary of each half, as pairs of vertex ids:
    // ids below the vertex count are input vertices, ids from it on are cut vertices.
    private readonly ScratchList<int> _positiveEdges = new();
    private readonly ScratchList<int> _negativeEdges = new();
    private bool _hasTouchingTriangles;
    private bool _hasCoplanarFaces;

    /// <summary>Finds each vertex's side once and numbers the vertices of each half.</summary>
    /// <returns>False when the plane leaves every vertex on one side: a miss.</returns>
    private bool Classify()
    {
        var count = _vertexCount;
        if (count == 0)
        {
            return false;
        }

        EnsureSize(ref _vertexWord, count);
        EnsureSize(ref _onPlaneNegativeIndex, count);
        EnsureSize(ref _distance, count);
        // The arrays are at least count long (just ensured), so unchecked access is safe.
        ref var vertex = ref MemoryMarshal.GetArrayDataReference(_vertices);
        ref var word = ref MemoryMarshal.GetArrayDataReference(_vertexWord);
        ref var onPlaneNegative = ref MemoryMarshal.GetArrayDataReference(_onPlaneNegativeIndex);
        ref var distances = ref MemoryMarshal.GetArrayDataReference(_distance);
        var normal = _planeNormal;
        var distance = _planeDistance;
        var epsilon = _epsilon;
        var counts = default(SideCounts);
        var vectorized = ClassifyBlocks(_vertices.AsSpan(0, count), _vertexWord.AsSpan(0, count), _onPlaneNegativeIndex.AsSpan(0, count), _distance.AsSpan(0, count), normal, distance, epsilon, ref counts);
        int positive = counts.Positive, negative = counts.Negative, onPlane = counts.OnPlane;
        for (var i = vectorized; i < count; i++)
        {
            var s = Vector3.Dot(normal, Unsafe.Add(ref vertex, i)) + distance;
            Unsafe.Add(ref distances, i) = s;
            var code = SideCode(s, epsilon);

            // Vertices on the plane number into the positive half here and the negative one
            // beside; the second entry is only read for them, so it is written unconditionally.
            var index = code == Negative ? negative : positive;
            Unsafe.Add(ref word, i) = (index << SideBits) | code;
            Unsafe.Add(ref onPlaneNegative, i) = negative;

            // Bit c of each mask says whether code c counts towards that half.
            positive += (PositiveCodes >> code) & 1;
            negative += (NegativeCodes >> code) & 1;
            onPlane += code >> 2 & 1;
        }

        _positiveVertexCount = positive;
        _negativeVertexCount = negative;
        return positive - onPlane > 0 && negative - onPlane > 0;
    }

    private static int Bit(bool value) => Unsafe.BitCast<bool, byte>(value);

    private int Side(int vertex) => _vertexWord[vertex] & SideMask;

    private int PositiveIndex(int vertex) => _vertexWord[vertex] >> SideBits;

    private int NegativeIndex(int vertex)
        => (_vertexWord[vertex] & OnPlane) != 0 ? _onPlaneNegativeIndex[vertex] : _vertexWord[vertex] >> SideBits;

    /// <summary>Sends every whole triangle to its half and lists the crossing ones.</summary>
    private void Route(Mesh mesh)
    {
        var subMeshes = mesh.SubMeshCount;
        EnsureSubMeshLists(subMeshes);
        _crossing.Clear();
        _positiveEdges.Clear();
        _negativeEdges.Clear();
        _hasTouchingTriangles = false;
        _hasCoplanarFaces = false;
        for (var s = 0; s < subMeshes; s++)
        {
            var triangles = mesh.GetTriangles(s);
            var positive = _positiveTriangles[s];
            var negative = _negativeTriangles[s];
            positive.Clear();
            negative.Clear();
            // Whole triangles keep their three indices; a split one gives at most two per half.
            positive.EnsureCapacity(triangles.Length * 2);
            negative.EnsureCapacity(triangles.Length * 2);
            RouteSubMesh(s, triangles, positive, negative);
        }
    }

    private void RouteSubMesh(int subMesh, int[] triangles, ScratchList<int> positive, ScratchList<int> negative)
    {
        int pc = 0, nc = 0;
        var count = (uint)_vertexCount;
        var end = triangles.Length - 2;
        // Room for every triangle to cross, so the loop lists crossing ones without a check.
        _crossing.EnsureCapacity(_crossing.Count + (triangles.Length / 3 * 4));
        var cc = _crossing.Count;
        var t = 0;
        while (true)
        {
            t = RouteWhole(triangles, t, _vertexWord, count, new RouteTargets(positive.Items, negative.Items, _crossing.Items, subMesh), ref pc, ref nc, ref cc);
            if (t >= end)
            {
                break;
            }

            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (((uint)a < count) & ((uint)b < count) & ((uint)c < count))
            {
                var code = (_vertexWord[a] | _vertexWord[b] | _vertexWord[c]) & SideMask;
                _crossing.Count = cc;
                RouteTouching(subMesh, a, b, c, code, positive.Items, ref pc, negative.Items, ref nc);
                cc = _crossing.Count;
            }

            t += 3;
        }

        positive.Count = pc;
        negative.Count = nc;
        _crossing.Count = cc;
    }

    /// <summary>The lists the whole-triangle loop writes to, and the sub-mesh it lists crossings under.</summary>
    private readonly record struct RouteTargets(int[] Positive, int[] Negative, int[] Crossing, int SubMesh);

    /// <summary>
    /// Routes whole triangles from the one at <paramref name="t"/> on, and lists those that cross
    /// the plane cleanly (no corner on it), until the first that touches the plane or has an index
    /// out of range; returns where it stopped. The counts live in locals inside so that the hot
    /// loop keeps them in registers.
    /// </summary>
    private static unsafe int RouteWhole(int[] triangles, int t, int[] words, uint count, RouteTargets into, ref int positiveCount, ref int negativeCount, ref int crossingCount)
    {
        // Indices are checked against the vertex count before use, the word array is at least
        // that long, the output lists hold twice the input and the crossing list room for every
        // triangle: unchecked access is safe.
        ref var word = ref MemoryMarshal.GetArrayDataReference(words);
        ref var corner = ref MemoryMarshal.GetArrayDataReference(triangles);
        ref var pos = ref MemoryMarshal.GetArrayDataReference(into.Positive);
        ref var neg = ref MemoryMarshal.GetArrayDataReference(into.Negative);
        ref var crossing = ref MemoryMarshal.GetArrayDataReference(into.Crossing);
        var subMesh = into.SubMesh;
        int pc = positiveCount, nc = negativeCount, cc = crossingCount;
        var end = triangles.Length - 2;
        fixed (int* wordBase = words)
        {
            while (t < end)
            {
                t = RouteBlocks(triangles, t, wordBase, count, ref pos, ref neg, ref pc, ref nc);

                // A block that is not all on one side goes one by one.
                var blockEnd = Math.Min(end, t + 24);
                for (; t < blockEnd; t += 3)
                {
                    var a = Unsafe.Add(ref corner, t);
                    var b = Unsafe.Add(ref corner, t + 1);
                    var c = Unsafe.Add(ref corner, t + 2);
                    if (((uint)a >= count) | ((uint)b >= count) | ((uint)c >= count))
                    {
                        goto Stopped;
                    }

                    var wa = Unsafe.Add(ref word, a);
                    var wb = Unsafe.Add(ref word, b);
                    var wc = Unsafe.Add(ref word, c);
                    var code = (wa | wb | wc) & SideMask;
                    if (code == Positive)
                    {
                        Unsafe.Add(ref pos, pc) = wa >> SideBits;
                        Unsafe.Add(ref pos, pc + 1) = wb >> SideBits;
                        Unsafe.Add(ref pos, pc + 2) = wc >> SideBits;
                        pc += 3;
                    }
                    else if (code == Negative)
                    {
                        Unsafe.Add(ref neg, nc) = wa >> SideBits;
                        Unsafe.Add(ref neg, nc + 1) = wb >> SideBits;
                        Unsafe.Add(ref neg, nc + 2) = wc >> SideBits;
                        nc += 3;
                    }
                    else if (code == Crossing)
                    {
                        Unsafe.Add(ref crossing, cc) = subMesh;
                        Unsafe.Add(ref crossing, cc + 1) = a;
                        Unsafe.Add(ref crossing, cc + 2) = b;
                        Unsafe.Add(ref crossing, cc + 3) = c;
                        cc += 4;
                    }
                    else
                    {
                        goto Stopped;
                    }
                }
            }
        }

    Stopped:
        positiveCount = pc;
        negativeCount = nc;
        crossingCount = cc;
        return t;
    }

    /// <summary>The rare triangles: touching the plane, lying in it, crossing it or broken.</summary>
    private void RouteTouching(int subMesh, int a, int b, int c, int code, int[] pos, ref int pc, int[] neg, ref int nc)
    {
        switch (code)
        {
            case Positive | OnPlane:
                AddWhole(pos, ref pc, positive: true, a, b, c);
                AddPlaneEdges(_positiveEdges, a, b, c);
                break;
            case Negative | OnPlane:
                AddWhole(neg, ref nc, positive: false, a, b, c);
                AddPlaneEdges(_negativeEdges, a, b, c);
                break;
            case OnPlane:
                // A face in the plane belongs to the half it bounds: the one behind its normal.
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                var facing = Vector3.Dot(face, _planeNormal);
                if (facing < 0f)
                {
                    AddWhole(pos, ref pc, positive: true, a, b, c);
                    AddPlaneEdges(_positiveEdges, a, b, c);
                    _hasCoplanarFaces = true;
                }
                else if (facing > 0f)
                {
                    AddWhole(neg, ref nc, positive: false, a, b, c);
                    AddPlaneEdges(_negativeEdges, a, b, c);
                    _hasCoplanarFaces = true;
                }

                break;
            default:
                if ((code & Invalid) == 0)
                {
                    _crossing.EnsureCapacity(_crossing.Count + 4);
                    var items = _crossing.Items;
                    items[_crossing.Count] = subMesh;
                    items[_crossing.Count + 1] = a;
                    items[_crossing.Count + 2] = b;
                    items[_crossing.Count + 3] = c;
                    _crossing.Count += 4;
                }

                break;
        }
    }

    private void AddWhole(int[] list, ref int count, bool positive, int a, int b, int c)
    {
        list[count] = positive ? PositiveIndex(a) : NegativeIndex(a);
        list[count + 1] = positive ? PositiveIndex(b) : NegativeIndex(b);
        list[count + 2] = positive ? PositiveIndex(c) : NegativeIndex(c);
        count += 3;
    }

    /// <summary>Records the triangle's edges that lie in the plane, in its winding.</summary>
    private void AddPlaneEdges(ScratchList<int> edges, int a, int b, int c)
    {
        _hasTouchingTriangles = true;
        bool onA = Side(a) == OnPlane, onB = Side(b) == OnPlane, onC = Side(c) == OnPlane;
        if (onA && onB)
        {
            AddEdge(edges, a, b);
        }

        if (onB && onC)
        {
            AddEdge(edges, b, c);
        }

        if (onC && onA)
        {
            AddEdge(edges, c, a);
        }
    }

    private static void AddEdge(ScratchList<int> edges, int from, int to)
    {
        edges.EnsureCapacity(edges.Count + 2);
        edges.Items[edges.Count] = from;
        edges.Items[edges.Count + 1] = to;
        edges.Count += 2;
    }

    private bool BothSidesHaveTriangles(int subMeshes)
    {
        int positive = 0, negative = 0;
        for (var s = 0; s < subMeshes; s++)
        {
            positive += _positiveTriangles[s].Count;
            negative += _negativeTriangles[s].Count;
        }

        return positive > 0 && negative > 0;
    }

    private void EnsureSubMeshLists(int count)
    {
        if (_positiveTriangles.Length >= count)
        {
            return;
        }

        var old = _positiveTriangles.Length;
        Array.Resize(ref _positiveTriangles, count);
        Array.Resize(ref _negativeTriangles, count);
        for (var i = old; i < count; i++)
        {
            _positiveTriangles[i] = new ScratchList<int>();
            _negativeTriangles[i] = new ScratchList<int>();
        }
    }

    private static void EnsureSize<T>(ref T[] array, int size)
    {
        if (array.Length < size)
        {
            array = new T[Math.Max(size, array.Length + array.Length / 2)];
        }
    }
}
