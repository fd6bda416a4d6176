using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Turns the sub-meshes of a mesh that cast shadows into what the sun's depth pass needs and nothing
/// more: positions only, corners at the same point welded into one vertex (a shape's seams and its
/// parts' shared points), triangles that weld down to a line or a point left out, in pieces of at most
/// <see cref="MaxVerticesPerPiece"/> vertices for 16-bit indices. It also tells whether the result is
/// closed: every edge shared by exactly two triangles that run it in opposite directions. Seen from the
/// sun, the nearest surface of a closed shape always faces the sun, so its far faces need not be drawn.
/// Buffers are reused from call to call.
/// </summary>
internal sealed class ShadowCasterBuilder
{
    /// <summary>The most vertices a 16-bit index can reach.</summary>
    public const int MaxVerticesPerPiece = ushort.MaxValue;

    // Points closer than this (in the mesh's own units) are one point: far below a shadow texel.
    private const float WeldStep = 1e-5f;

    private readonly Dictionary<(long X, long Y, long Z), int> _welded = [];
    private readonly HashSet<long> _edges = [];
    private readonly List<Piece> _pieces = [];
    private Vector3[] _points = new Vector3[256];
    private int[] _corners = new int[768];
    private int[] _remap = [];
    private int[] _sourceToWelded = [];

    /// <summary>The pieces of the last <see cref="Build"/>, in order; empty when nothing casts.</summary>
    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>Whether the last <see cref="Build"/> made a closed, consistently wound shape.</summary>
    public bool Closed { get; private set; }

    /// <summary>Welded corners kept by the last <see cref="Build"/>.</summary>
    public int PointCount { get; private set; }

    /// <summary>
    /// Gathers the triangles of the sub-meshes whose bit is set in <paramref name="slots"/> (bit s for
    /// sub-mesh s); triangles naming a vertex that does not exist are left out.
    /// </summary>
    public void Build(Mesh mesh, ulong slots, int maxVerticesPerPiece = MaxVerticesPerPiece)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVerticesPerPiece, 3);
        var vertices = mesh.Vertices;
        Weld(vertices);

        var count = 0;
        for (var s = 0; s < Math.Min(mesh.SubMeshCount, 64); s++)
        {
            if ((slots & (1UL << s)) == 0)
            {
                continue;
            }

            var triangles = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                {
                    continue;
                }

                a = _sourceToWelded[a];
                b = _sourceToWelded[b];
                c = _sourceToWelded[c];
                if (a == b || b == c || a == c)
                {
                    continue;
                }

                Grow(ref _corners, count + 3);
                _corners[count++] = a;
                _corners[count++] = b;
                _corners[count++] = c;
            }
        }

        Closed = count > 0 && IsClosed(count);
        Split(count, maxVerticesPerPiece);
    }

    private void Weld(Vector3[] vertices)
    {
        _welded.Clear();
        if (_sourceToWelded.Length < vertices.Length)
        {
            _sourceToWelded = new int[vertices.Length];
        }

        PointCount = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var key = ((long)MathF.Round(v.X / WeldStep), (long)MathF.Round(v.Y / WeldStep), (long)MathF.Round(v.Z / WeldStep));
            if (!_welded.TryGetValue(key, out var index))
            {
                index = PointCount++;
                _welded[key] = index;
                Grow(ref _points, PointCount);
                _points[index] = v;
            }

            _sourceToWelded[i] = index;
        }
    }

    private bool IsClosed(int count)
    {
        _edges.Clear();
        for (var t = 0; t < count; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var from = _corners[t + e];
                var to = _corners[t + ((e + 1) % 3)];
                if (!_edges.Add(((long)from << 32) | (uint)to))
                {
                    // Two triangles run this edge the same way: folded over or not one surface.
                    return false;
                }
            }
        }

        foreach (var edge in _edges)
        {
            var reverse = (edge << 32) | (edge >>> 32);
            if (!_edges.Contains(reverse))
            {
                return false;
            }
        }

        return true;
    }

    private void Split(int count, int maxVertices)
    {
        var used = 0;
        if (count == 0)
        {
            _pieces.Clear();
            return;
        }

        if (_remap.Length < PointCount)
        {
            _remap = new int[PointCount];
        }

        Array.Fill(_remap, -1, 0, PointCount);
        var piece = NextPiece(ref used);
        for (var t = 0; t < count; t += 3)
        {
            if (piece.VertexCount + 3 > maxVertices)
            {
                // Full: forget which points this piece holds and start the next one.
                piece.ForgetRemap(_remap);
                piece = NextPiece(ref used);
            }

            piece.Add(_corners[t], _remap, _points);
            piece.Add(_corners[t + 1], _remap, _points);
            piece.Add(_corners[t + 2], _remap, _points);
        }

        piece.ForgetRemap(_remap);
        _pieces.RemoveRange(used, _pieces.Count - used);
    }

    private Piece NextPiece(ref int used)
    {
        if (used == _pieces.Count)
        {
            _pieces.Add(new Piece());
        }

        var piece = _pieces[used++];
        piece.Reset();
        return piece;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    /// <summary>One drawable piece: its own positions and 16-bit triangle indices.</summary>
    internal sealed class Piece
    {
        private readonly List<int> _points = [];

        public Vector3[] Positions { get; private set; } = new Vector3[64];

        public ushort[] Indices { get; private set; } = new ushort[192];

        public int VertexCount { get; private set; }

        public int IndexCount { get; private set; }

        internal void Reset()
        {
            VertexCount = 0;
            IndexCount = 0;
            _points.Clear();
        }

        internal void Add(int point, int[] remap, Vector3[] points)
        {
            var local = remap[point];
            if (local < 0)
            {
                local = VertexCount++;
                remap[point] = local;
                _points.Add(point);
                if (Positions.Length < VertexCount)
                {
                    var grown = Positions;
                    Array.Resize(ref grown, Positions.Length * 2);
                    Positions = grown;
                }

                Positions[local] = points[point];
            }

            if (Indices.Length < IndexCount + 1)
            {
                var grown = Indices;
                Array.Resize(ref grown, Indices.Length * 2);
                Indices = grown;
            }

            Indices[IndexCount++] = (ushort)local;
        }

        internal void ForgetRemap(int[] remap)
        {
            foreach (var point in _points)
            {
                remap[point] = -1;
            }
        }
    }
}
