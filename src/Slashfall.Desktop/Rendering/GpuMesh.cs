using System.Numerics;
using Raylib_cs;
using EngineMesh = Slashfall.Engine.Rendering.Mesh;

namespace Slashfall.Desktop.Rendering;

/// <summary>One uploaded piece of a sub-mesh, with room for up to its capacities.</summary>
internal struct GpuChunk
{
    public Mesh Mesh;
    public int SubMesh;
    public int VertexCapacity;
    public int IndexCapacity;
    public bool HasColors;
    public bool Dynamic;
}

/// <summary>
/// An engine mesh on the graphics card: its sub-meshes split into chunks by <see cref="MeshChunker"/>.
/// Uploaded once; when the mesh's version changes, a chunk that still fits is rewritten in place
/// (the first change turns the mesh dynamic, with room to grow), otherwise it is made again.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly List<GpuChunk> _chunks = [];
    private readonly List<ShadowCaster> _casters = [];
    private readonly List<GpuChunk> _merged = [];
    private int _mergedVersion = -1;

    public GpuMesh(EngineMesh source) => Source = source;

    public EngineMesh Source { get; }

    public IReadOnlyList<GpuChunk> Chunks => _chunks;

    /// <summary>The engine mesh's version the card holds; -1 before the first upload.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>The mesh has changed after its first upload and is kept in buffers meant for rewriting.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Frame number when this mesh was last drawn.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>Brings the card's copy up to the mesh's current version. Returns how many chunks were made anew.</summary>
    public int Refresh(MeshChunker chunker)
    {
        if (Version == Source.Version)
        {
            return 0;
        }

        if (Version >= 0)
        {
            IsDynamic = true;
        }

        Version = Source.Version;
        var created = 0;
        var slot = 0;
        for (var s = 0; s < Source.SubMeshCount; s++)
        {
            chunker.Split(Source, s);
            var pieces = chunker.Chunks;
            for (var p = 0; p < pieces.Count; p++)
            {
                var piece = pieces[p];
                if (slot < _chunks.Count && Fits(_chunks[slot], piece))
                {
                    var existing = _chunks[slot];
                    existing.SubMesh = s;
                    Rewrite(ref existing, piece);
                    _chunks[slot] = existing;
                }
                else
                {
                    if (slot < _chunks.Count)
                    {
                        Raylib.UnloadMesh(_chunks[slot].Mesh);
                        _chunks[slot] = Create(piece, s);
                    }
                    else
                    {
                        _chunks.Add(Create(piece, s));
                    }

                    created++;
                }

                slot++;
            }
        }

        for (var i = _chunks.Count - 1; i >= slot; i--)
        {
            Raylib.UnloadMesh(_chunks[i].Mesh);
            _chunks.RemoveAt(i);
        }

        return created;
    }

    /// <summary>
    /// The mesh as the sun's depth pass draws the sub-meshes in <paramref name="slots"/>, brought up
    /// to date (a renderer's opaque slots; nearly always the same set for one mesh).
    /// </summary>
    public ShadowCaster Caster(ulong slots, ShadowCasterBuilder builder)
    {
        ShadowCaster? caster = null;
        for (var i = 0; i < _casters.Count; i++)
        {
            if (_casters[i].Slots == slots)
            {
                caster = _casters[i];
                break;
            }
        }

        if (caster is null)
        {
            caster = new ShadowCaster(slots);
            _casters.Add(caster);
        }

        caster.Refresh(Source, builder);
        return caster;
    }

    /// <summary>
    /// All sub-meshes in as few pieces as fit, each vertex marked with its slot (see
    /// <see cref="SlotMerger"/>), brought up to date; made the first time a renderer can draw them so.
    /// </summary>
    public IReadOnlyList<GpuChunk> Merged(SlotMerger merger)
    {
        if (_mergedVersion == Source.Version)
        {
            return _merged;
        }

        UnloadMerged();
        _mergedVersion = Source.Version;
        merger.Merge(Source);
        foreach (var piece in merger.Pieces)
        {
            var mesh = Upload(
                piece.VertexCount, piece.IndexCount, piece.VertexCount, piece.IndexCount,
                piece.Positions, piece.Normals, piece.Uvs, piece.Slots, piece.HasColors ? piece.Colors : null, piece.Indices, dynamic: false);
            _merged.Add(new GpuChunk { Mesh = mesh, SubMesh = -1, VertexCapacity = piece.VertexCount, IndexCapacity = piece.IndexCount, HasColors = piece.HasColors });
        }

        return _merged;
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            Raylib.UnloadMesh(chunk.Mesh);
        }

        _chunks.Clear();
        UnloadMerged();
        foreach (var caster in _casters)
        {
            caster.Dispose();
        }

        _casters.Clear();
    }

    private void UnloadMerged()
    {
        foreach (var chunk in _merged)
        {
            Raylib.UnloadMesh(chunk.Mesh);
        }

        _merged.Clear();
    }

    private bool Fits(GpuChunk chunk, MeshChunker.Chunk piece) =>
        IsDynamic && chunk.Dynamic && piece.VertexCount <= chunk.VertexCapacity && piece.IndexCount <= chunk.IndexCapacity && piece.HasColors == chunk.HasColors;

    private GpuChunk Create(MeshChunker.Chunk piece, int subMesh)
    {
        // A mesh that changes gets head-room so that small growth is still rewritten in place.
        var vertexCapacity = IsDynamic ? Math.Min(MeshChunker.MaxVerticesPerChunk, Math.Max(piece.VertexCount + (piece.VertexCount / 2), 16)) : piece.VertexCount;
        var indexCapacity = IsDynamic ? Math.Max(piece.IndexCount + (piece.IndexCount / 2), 48) : piece.IndexCount;
        indexCapacity -= indexCapacity % 3;

        var mesh = Upload(
            vertexCapacity, indexCapacity, piece.VertexCount, piece.IndexCount,
            piece.Positions, piece.Normals, piece.Uvs, slots: null, piece.HasColors ? piece.Colors : null, piece.Indices, IsDynamic);
        return new GpuChunk
        {
            Mesh = mesh,
            SubMesh = subMesh,
            VertexCapacity = vertexCapacity,
            IndexCapacity = indexCapacity,
            HasColors = piece.HasColors,
            Dynamic = IsDynamic,
        };
    }

    /// <summary>
    /// A graphics-card mesh with room for <paramref name="vertexCapacity"/> vertices and
    /// <paramref name="indexCapacity"/> indices, holding the first <paramref name="vertexCount"/> /
    /// <paramref name="indexCount"/> of the given streams; slots and colours only when given.
    /// </summary>
    private static Mesh Upload(
        int vertexCapacity, int indexCapacity, int vertexCount, int indexCount,
        Vector3[] positions, Vector3[] normals, Vector2[] uvs, Vector2[]? slots, uint[]? colors, ushort[] indices, bool dynamic)
    {
        var mesh = new Mesh(vertexCapacity, indexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (slots is not null)
        {
            mesh.AllocTexCoords2();
        }

        if (colors is not null)
        {
            mesh.AllocColors();
        }

        mesh.AllocIndices();
        positions.AsSpan(0, vertexCount).CopyTo(mesh.VerticesAs<Vector3>());
        normals.AsSpan(0, vertexCount).CopyTo(mesh.NormalsAs<Vector3>());
        uvs.AsSpan(0, vertexCount).CopyTo(mesh.TexCoordsAs<Vector2>());
        slots?.AsSpan(0, vertexCount).CopyTo(mesh.TexCoords2As<Vector2>());
        colors?.AsSpan(0, vertexCount).CopyTo(mesh.ColorsAs<uint>());
        indices.AsSpan(0, indexCount).CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, dynamic);
        mesh.VertexCount = vertexCount;
        mesh.TriangleCount = indexCount / 3;
        return mesh;
    }

    private static void Rewrite(ref GpuChunk chunk, MeshChunker.Chunk piece)
    {
        var mesh = chunk.Mesh;
        fixed (Vector3* positions = piece.Positions)
        fixed (Vector3* normals = piece.Normals)
        fixed (Vector2* uvs = piece.Uvs)
        fixed (uint* colors = piece.Colors)
        fixed (ushort* indices = piece.Indices)
        {
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, positions, piece.VertexCount * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, normals, piece.VertexCount * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, uvs, piece.VertexCount * sizeof(Vector2), 0);
            if (chunk.HasColors)
            {
                Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, colors, piece.VertexCount * sizeof(uint), 0);
            }

            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, indices, piece.IndexCount * sizeof(ushort), 0);
        }

        chunk.Mesh.VertexCount = piece.VertexCount;
        chunk.Mesh.TriangleCount = piece.IndexCount / 3;
    }
}
