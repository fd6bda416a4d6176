using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// Puts all sub-meshes of a mesh into as few pieces as 16-bit indices allow, each vertex marked with
/// the sub-mesh (material slot) it came from, so a mesh whose slots differ only in colour and
/// highlight is drawn in one call with the slots' values looked up per vertex. A vertex two slots
/// share is written once for each. Buffers are reused from call to call.
/// </summary>
internal sealed class SlotMerger
{
    /// <summary>The most slots one merged draw can tell apart (the lit program's slot table).</summary>
    public const int MaxSlots = 8;

    private readonly MeshChunker _chunker = new();
    private readonly List<Piece> _pieces = [];

    /// <summary>The pieces of the last <see cref="Merge"/>, in order; empty when the mesh has no triangles.</summary>
    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>Merges every sub-mesh of <paramref name="mesh"/> (at most <see cref="MaxSlots"/>).</summary>
    public void Merge(Mesh mesh, int maxVertices = MeshChunker.MaxVerticesPerChunk)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(mesh.SubMeshCount, MaxSlots);
        var used = 0;
        Piece? current = null;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            _chunker.Split(mesh, s, maxVertices);
            foreach (var chunk in _chunker.Chunks)
            {
                if (current is null || current.VertexCount + chunk.VertexCount > maxVertices)
                {
                    current = NextPiece(ref used, mesh.HasColors);
                }

                current.Append(chunk, s);
            }
        }

        _pieces.RemoveRange(used, _pieces.Count - used);
    }

    private Piece NextPiece(ref int used, bool hasColors)
    {
        if (used == _pieces.Count)
        {
            _pieces.Add(new Piece());
        }

        var piece = _pieces[used++];
        piece.Reset(hasColors);
        return piece;
    }

    /// <summary>One drawable piece: vertex streams, the slot of each vertex, 16-bit triangle indices.</summary>
    internal sealed class Piece
    {
        public Vector3[] Positions { get; private set; } = new Vector3[256];

        public Vector3[] Normals { get; private set; } = new Vector3[256];

        public Vector2[] Uvs { get; private set; } = new Vector2[256];

        /// <summary>The slot of each vertex, as the x of a second texture coordinate.</summary>
        public Vector2[] Slots { get; private set; } = new Vector2[256];

        public uint[] Colors { get; private set; } = new uint[256];

        public ushort[] Indices { get; private set; } = new ushort[768];

        public int VertexCount { get; private set; }

        public int IndexCount { get; private set; }

        public bool HasColors { get; private set; }

        internal void Reset(bool hasColors)
        {
            VertexCount = 0;
            IndexCount = 0;
            HasColors = hasColors;
        }

        internal void Append(MeshChunker.Chunk chunk, int slot)
        {
            var first = VertexCount;
            var vertices = VertexCount + chunk.VertexCount;
            if (Positions.Length < vertices)
            {
                var size = Math.Max(vertices, Positions.Length * 2);
                Positions = Grown(Positions, size);
                Normals = Grown(Normals, size);
                Uvs = Grown(Uvs, size);
                Slots = Grown(Slots, size);
                Colors = Grown(Colors, size);
            }

            chunk.Positions.AsSpan(0, chunk.VertexCount).CopyTo(Positions.AsSpan(first));
            chunk.Normals.AsSpan(0, chunk.VertexCount).CopyTo(Normals.AsSpan(first));
            chunk.Uvs.AsSpan(0, chunk.VertexCount).CopyTo(Uvs.AsSpan(first));
            Slots.AsSpan(first, chunk.VertexCount).Fill(new Vector2(slot, 0f));
            if (HasColors && chunk.HasColors)
            {
                chunk.Colors.AsSpan(0, chunk.VertexCount).CopyTo(Colors.AsSpan(first));
            }

            if (Indices.Length < IndexCount + chunk.IndexCount)
            {
                Indices = Grown(Indices, Math.Max(IndexCount + chunk.IndexCount, Indices.Length * 2));
            }

            for (var i = 0; i < chunk.IndexCount; i++)
            {
                Indices[IndexCount + i] = (ushort)(chunk.Indices[i] + first);
            }

            VertexCount = vertices;
            IndexCount += chunk.IndexCount;
        }

        private static T[] Grown<T>(T[] array, int size)
        {
            Array.Resize(ref array, size);
            return array;
        }
    }
}
