using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Cuts one sub-mesh of an engine mesh into pieces the graphics card can draw: each piece has its own
/// compact vertex arrays (only the vertices its triangles use) and 16-bit indices, so at most
/// <see cref="MaxVerticesPerChunk"/> vertices. Missing normals are worked out from the triangles,
/// missing texture coordinates are zero, and triangles naming a vertex that does not exist are
/// skipped (counted in <see cref="SkippedTriangles"/>). Buffers are reused from call to call.
/// </summary>
internal sealed class MeshChunker
{
    /// <summary>The most vertices a 16-bit index can reach.</summary>
    public const int MaxVerticesPerChunk = ushort.MaxValue;

    private readonly List<Chunk> _chunks = [];
    private int[] _remap = [];
    private Vector3[] _computedNormals = [];

    /// <summary>The pieces of the last <see cref="Split"/>, in order.</summary>
    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>Triangles the last <see cref="Split"/> had to leave out because an index was out of range.</summary>
    public int SkippedTriangles { get; private set; }

    /// <summary>Splits sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/>; read the result from <see cref="Chunks"/>.</summary>
    public void Split(Mesh mesh, int subMesh, int maxVertices = MaxVerticesPerChunk)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : ComputeNormals(mesh);
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var hasUvs = uvs.Length == vertices.Length;
        var hasColors = colors.Length == vertices.Length;
        var triangles = mesh.GetTriangles(subMesh);

        var used = 0;
        SkippedTriangles = 0;
        if (_remap.Length < vertices.Length)
        {
            _remap = new int[vertices.Length];
        }

        Array.Fill(_remap, -1, 0, vertices.Length);
        var current = NextChunk(ref used, hasColors);

        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = triangles[t];
            var b = triangles[t + 1];
            var c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                SkippedTriangles++;
                continue;
            }

            if (current.VertexCount + 3 > maxVertices)
            {
                // Full: forget which vertices this chunk holds and start the next one.
                current.ClearRemap(_remap);
                current = NextChunk(ref used, hasColors);
            }

            current.AddCorner(a, _remap, vertices, normals, hasUvs ? uvs : null, hasColors ? colors : null);
            current.AddCorner(b, _remap, vertices, normals, hasUvs ? uvs : null, hasColors ? colors : null);
            current.AddCorner(c, _remap, vertices, normals, hasUvs ? uvs : null, hasColors ? colors : null);
        }

        current.ClearRemap(_remap);
        _chunks.RemoveRange(used, _chunks.Count - used);
        if (_chunks.Count == 1 && _chunks[0].IndexCount == 0)
        {
            _chunks.Clear();
        }
    }

    private Chunk NextChunk(ref int used, bool hasColors)
    {
        if (used == _chunks.Count)
        {
            _chunks.Add(new Chunk());
        }

        var chunk = _chunks[used++];
        chunk.Reset(hasColors);
        return chunk;
    }

    private Vector3[] ComputeNormals(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        if (_computedNormals.Length < vertices.Length)
        {
            _computedNormals = new Vector3[vertices.Length];
        }

        Array.Clear(_computedNormals, 0, vertices.Length);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                {
                    continue;
                }

                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                _computedNormals[a] += n;
                _computedNormals[b] += n;
                _computedNormals[c] += n;
            }
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            var n = _computedNormals[i];
            _computedNormals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        return _computedNormals;
    }

    /// <summary>One drawable piece: compact vertex streams and 16-bit triangle indices.</summary>
    internal sealed class Chunk
    {
        private readonly List<int> _sourceIndices = [];

        public Vector3[] Positions { get; private set; } = new Vector3[64];

        public Vector3[] Normals { get; private set; } = new Vector3[64];

        public Vector2[] Uvs { get; private set; } = new Vector2[64];

        /// <summary>Per-vertex colours as 8-bit RGBA, or unused when <see cref="HasColors"/> is false.</summary>
        public uint[] Colors { get; private set; } = new uint[64];

        public ushort[] Indices { get; private set; } = new ushort[192];

        public int VertexCount { get; private set; }

        public int IndexCount { get; private set; }

        public bool HasColors { get; private set; }

        internal void Reset(bool hasColors)
        {
            VertexCount = 0;
            IndexCount = 0;
            HasColors = hasColors;
            _sourceIndices.Clear();
        }

        internal void AddCorner(int source, int[] remap, Vector3[] positions, Vector3[] normals, Vector2[]? uvs, Vector4[]? colors)
        {
            var local = remap[source];
            if (local < 0)
            {
                local = VertexCount++;
                remap[source] = local;
                _sourceIndices.Add(source);
                GrowVertices();
                Positions[local] = positions[source];
                Normals[local] = normals[source];
                Uvs[local] = uvs is null ? Vector2.Zero : uvs[source];
                if (colors is not null)
                {
                    Colors[local] = Pack(colors[source]);
                }
            }

            if (IndexCount == Indices.Length)
            {
                Indices = Grow(Indices);
            }

            Indices[IndexCount++] = (ushort)local;
        }

        internal void ClearRemap(int[] remap)
        {
            foreach (var source in _sourceIndices)
            {
                remap[source] = -1;
            }
        }

        private static uint Pack(Vector4 c)
        {
            static uint Byte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
            return Byte(c.X) | (Byte(c.Y) << 8) | (Byte(c.Z) << 16) | (Byte(c.W) << 24);
        }

        private void GrowVertices()
        {
            if (VertexCount <= Positions.Length)
            {
                return;
            }

            Positions = Grow(Positions);
            Normals = Grow(Normals);
            Uvs = Grow(Uvs);
            Colors = Grow(Colors);
        }

        private static T[] Grow<T>(T[] array)
        {
            var bigger = new T[array.Length * 2];
            Array.Copy(array, bigger, array.Length);
            return bigger;
        }
    }
}
