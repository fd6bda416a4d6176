using System.Numerics;
using System.Runtime.CompilerServices;
using static Slashfall.Engine.Slicing.Geometry.VertexSide;

namespace Slashfall.Engine.Slicing.Geometry;

public sealed partial class PlaneCutter
{
    // Vertices made where crossing edges meet the plane; both halves use each of them.
    private readonly ScratchList<Vector3> _cutPositions = new();
    private readonly ScratchList<Vector3> _cutNormals = new();
    private readonly ScratchList<Vector2> _cutUvs = new();
    private readonly ScratchList<Vector4> _cutColors = new();
    private int _cutCount;

    // Input edge (lower index, higher index) to its cut vertex, so neighbours share the vertex.
    private long[] _edgeKeys = [];
    private int[] _edgeValues = [];
    private int _edgeMask;

    /// <summary>Splits every listed crossing triangle into its part on each side.</summary>
    private void SplitCrossing()
    {
        var triangles = _crossing.Count / 4;
        _cutCount = 0;
        PrepareCutVertices(triangles * 2);
        // A triangle split across adds one edge to each side's boundary (the corner walk checks its own).
        _positiveEdges.EnsureCapacity(_positiveEdges.Count + (triangles * 2));
        _negativeEdges.EnsureCapacity(_negativeEdges.Count + (triangles * 2));
        var items = _crossing.Items;
        for (var k = 0; k < triangles; k++)
        {
            var at = k * 4;
            SplitTriangle(items[at], items[at + 1], items[at + 2], items[at + 3]);
        }
    }

    // The two corner buffers are written before they are read: clearing them is wasted work.
    [SkipLocalsInit]
    private void SplitTriangle(int subMesh, int a, int b, int c)
    {
        int sa = Side(a), sb = Side(b), sc = Side(c);
        if (((sa | sb | sc) & OnPlane) == 0 && a != b && b != c && a != c)
        {
            SplitAcross(subMesh, a, b, c, sa, sb, sc);
            return;
        }

        // Walk the corners in winding order; a corner goes to its side's polygon (to both when it
        // lies on the plane), and an edge from one side to the other adds its cut vertex to both.
        Span<int> positive = stackalloc int[4];
        Span<int> negative = stackalloc int[4];
        int pn = 0, nn = 0;
        for (var e = 0; e < 3; e++)
        {
            var i = e == 0 ? a : e == 1 ? b : c;
            var j = e == 0 ? b : e == 1 ? c : a;
            var si = Side(i);
            if (si != Negative)
            {
                positive[pn++] = i;
            }

            if (si != Positive)
            {
                negative[nn++] = i;
            }

            if ((si | Side(j)) == Crossing)
            {
                var cut = CutVertex(i, j);
                positive[pn++] = cut;
                negative[nn++] = cut;
            }
        }

        EmitPiece(_positiveTriangles[subMesh], positive[..pn], isPositive: true);
        EmitPiece(_negativeTriangles[subMesh], negative[..nn], isPositive: false);
        AddPieceEdge(_positiveEdges, positive[..pn]);
        AddPieceEdge(_negativeEdges, negative[..nn]);
    }

    /// <summary>
    /// The common crossing triangle: three distinct corners, none on the plane, so one corner is
    /// alone on its side. Its side gets one triangle and the other side a quad in two; each side's
    /// boundary in the plane is the edge between the two cut vertices. Cuts, pieces and edges come
    /// out exactly as the corner walk below makes them.
    /// </summary>
    private void SplitAcross(int subMesh, int a, int b, int c, int sa, int sb, int sc)
    {
        int lone, x, y, first, second, third, fourth;
        if (sb == sc)
        {
            // a alone: (a x y) on its side, (x b c) (x c y) on the other.
            lone = sa;
            x = CutVertex(a, b);
            y = CutVertex(c, a);
            (first, second, third, fourth) = (x, b, c, y);
        }
        else if (sa == sc)
        {
            // b alone: (x b y), and (a x y) (a y c).
            lone = sb;
            x = CutVertex(a, b);
            y = CutVertex(b, c);
            (first, second, third, fourth) = (a, x, y, c);
        }
        else
        {
            // c alone: (x c y), and (a b x) (a x y).
            lone = sc;
            x = CutVertex(b, c);
            y = CutVertex(c, a);
            (first, second, third, fourth) = (a, b, x, y);
        }

        var alone = sb == sc ? a : sa == sc ? b : c;
        var loneIsPositive = lone == Positive;
        var loneList = loneIsPositive ? _positiveTriangles[subMesh] : _negativeTriangles[subMesh];
        var otherList = loneIsPositive ? _negativeTriangles[subMesh] : _positiveTriangles[subMesh];
        var loneCutBase = (loneIsPositive ? _positiveVertexCount : _negativeVertexCount) - _vertexCount;
        var otherCutBase = (loneIsPositive ? _negativeVertexCount : _positiveVertexCount) - _vertexCount;

        // The walk starts at a: the lone triangle starts there when a is the lone corner, and at x otherwise.
        if (alone == a)
        {
            AddTriangle(loneList, a, x, y, loneCutBase);
        }
        else
        {
            AddTriangle(loneList, x, alone, y, loneCutBase);
        }

        AddTriangle(otherList, first, second, third, otherCutBase);
        AddTriangle(otherList, first, third, fourth, otherCutBase);

        // In a's case the lone side runs x → y and the other y → x; otherwise the other way round.
        var (loneEdges, otherEdges) = loneIsPositive ? (_positiveEdges, _negativeEdges) : (_negativeEdges, _positiveEdges);
        if (alone == a)
        {
            AppendEdge(loneEdges, x, y);
            AppendEdge(otherEdges, y, x);
        }
        else
        {
            AppendEdge(loneEdges, y, x);
            AppendEdge(otherEdges, x, y);
        }
    }

    /// <summary>
    /// Appends one triangle of input corners and cut vertices (ids from the vertex count on) in the
    /// half's numbering. Routing made each half's list twice the size of the input's, and a split
    /// triangle gives at most two per half, so there is room.
    /// </summary>
    private void AddTriangle(ScratchList<int> triangles, int p, int q, int r, int cutBase)
    {
        var items = triangles.Items;
        var count = triangles.Count;
        var vertices = _vertexCount;
        var words = _vertexWord;
        items[count] = p >= vertices ? p + cutBase : words[p] >> SideBits;
        items[count + 1] = q >= vertices ? q + cutBase : words[q] >> SideBits;
        items[count + 2] = r >= vertices ? r + cutBase : words[r] >> SideBits;
        triangles.Count = count + 3;
    }

    /// <summary>Appends an edge to a list already made big enough for it.</summary>
    private static void AppendEdge(ScratchList<int> edges, int from, int to)
    {
        var items = edges.Items;
        var count = edges.Count;
        items[count] = from;
        items[count + 1] = to;
        edges.Count = count + 2;
    }

    /// <summary>Fans the piece (a triangle or a convex quad) into the half's triangle list.</summary>
    private void EmitPiece(ScratchList<int> triangles, ReadOnlySpan<int> piece, bool isPositive)
    {
        for (var k = 1; k + 1 < piece.Length; k++)
        {
            int x = piece[0], y = piece[k], z = piece[k + 1];
            if (x == y || y == z || x == z)
            {
                continue;
            }

            triangles.EnsureCapacity(triangles.Count + 3);
            var items = triangles.Items;
            items[triangles.Count] = HalfIndex(x, isPositive);
            items[triangles.Count + 1] = HalfIndex(y, isPositive);
            items[triangles.Count + 2] = HalfIndex(z, isPositive);
            triangles.Count += 3;
        }
    }

    private int HalfIndex(int id, bool isPositive)
    {
        if (id >= _vertexCount)
        {
            // Cut vertices follow the half's own vertices.
            return (isPositive ? _positiveVertexCount : _negativeVertexCount) + (id - _vertexCount);
        }

        return isPositive ? PositiveIndex(id) : NegativeIndex(id);
    }

    /// <summary>Records the piece's edge that lies in the plane (between two on-plane corners).</summary>
    private void AddPieceEdge(ScratchList<int> edges, ReadOnlySpan<int> piece)
    {
        for (var k = 0; k < piece.Length; k++)
        {
            var from = piece[k];
            var to = piece[k + 1 == piece.Length ? 0 : k + 1];
            if (from != to && IsOnPlane(from) && IsOnPlane(to))
            {
                AddEdge(edges, from, to);
            }
        }
    }

    private bool IsOnPlane(int id) => id >= _vertexCount || Side(id) == OnPlane;

    /// <summary>The id of the vertex where the edge i–j meets the plane, made on first use.</summary>
    /// <remarks>Every inner edge is met twice, so the look-up is kept small enough to inline.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CutVertex(int i, int j)
    {
        var key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
        var keys = _edgeKeys;
        var slot = Mix(key) & _edgeMask;
        while (keys[slot] != -1)
        {
            if (keys[slot] == key)
            {
                return _vertexCount + _edgeValues[slot];
            }

            slot = (slot + 1) & _edgeMask;
        }

        return NewCutVertex(i, j, key, slot);
    }

    /// <summary>Makes the cut vertex of edge i–j and files it under <paramref name="key"/> in the free <paramref name="slot"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int NewCutVertex(int i, int j, long key, int slot)
    {

        // Always interpolate from the positive end so that the same edge met through a duplicated
        // vertex elsewhere in the mesh gives a bit-identical point.
        int p = Side(i) == Positive ? i : j, q = p == i ? j : i;
        var vp = _vertices[p];
        var vq = _vertices[q];
        var dp = _distance[p];
        var dq = _distance[q];
        // The sides say dp > 0 > dq, but a mesh edited while a worker reads it may say otherwise:
        // clamp so that nothing comes out of range or not a number.
        var t = dp / (dp - dq);
        t = t > 0f ? MathF.Min(t, 1f) : 0f;

        var index = _cutCount;
        if (index >= _cutPositions.Items.Length)
        {
            PrepareCutVertices(index + 1);
        }

        _cutCount++;

        _cutPositions.Items[index] = vp + (vq - vp) * t;
        if (_hasNormals)
        {
            var n = _normals[p] + (_normals[q] - _normals[p]) * t;
            var length = n.Length();
            _cutNormals.Items[index] = length > 1e-20f ? n / length : _normals[p];
        }

        if (_hasUvs)
        {
            _cutUvs.Items[index] = _uvs[p] + (_uvs[q] - _uvs[p]) * t;
        }

        if (_hasColors)
        {
            _cutColors.Items[index] = _colors[p] + (_colors[q] - _colors[p]) * t;
        }

        _edgeKeys[slot] = key;
        _edgeValues[slot] = index;
        if (_cutCount * 2 > _edgeMask)
        {
            GrowEdgeTable();
        }

        return _vertexCount + index;
    }

    private void PrepareCutVertices(int expected)
    {
        // The lists are written through Items; their counts tell growth how much to keep.
        _cutPositions.Count = _cutNormals.Count = _cutUvs.Count = _cutColors.Count = _cutCount;
        _cutPositions.EnsureCapacity(expected);
        _cutNormals.EnsureCapacity(expected);
        _cutUvs.EnsureCapacity(expected);
        _cutColors.EnsureCapacity(expected);
        if (_cutCount == 0)
        {
            var size = 64;
            while (size < expected * 2)
            {
                size <<= 1;
            }

            if (_edgeKeys.Length < size)
            {
                _edgeKeys = new long[size];
                _edgeValues = new int[size];
            }

            _edgeMask = size - 1;
            Array.Fill(_edgeKeys, -1L, 0, size);
        }
    }

    private void GrowEdgeTable()
    {
        var oldKeys = _edgeKeys;
        var oldValues = _edgeValues;
        var oldSize = _edgeMask + 1;
        var size = oldSize * 2;
        _edgeKeys = new long[size];
        _edgeValues = new int[size];
        _edgeMask = size - 1;
        Array.Fill(_edgeKeys, -1L);
        for (var s = 0; s < oldSize; s++)
        {
            if (oldKeys[s] == -1)
            {
                continue;
            }

            var slot = Mix(oldKeys[s]) & _edgeMask;
            while (_edgeKeys[slot] != -1)
            {
                slot = (slot + 1) & _edgeMask;
            }

            _edgeKeys[slot] = oldKeys[s];
            _edgeValues[slot] = oldValues[s];
        }
    }

    private static int Mix(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15ul;
        return (int)(h >> 33);
    }
}
