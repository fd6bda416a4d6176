using System.Numerics;
using Raylib_cs;
using EngineMesh = Slashfall.Engine.Rendering.Mesh;

namespace Slashfall.Desktop.Rendering;

/// <summary>
/// A mesh as the sun's depth pass draws it (see <see cref="ShadowCasterBuilder"/>): the sub-meshes
/// named by <see cref="Slots"/> in one positions-only draw per piece, instead of one full draw per
/// sub-mesh. Made again when the mesh's version changes.
/// </summary>
internal sealed class ShadowCaster : IDisposable
{
    private readonly List<Mesh> _pieces = [];

    public ShadowCaster(ulong slots) => Slots = slots;

    /// <summary>The sub-meshes drawn (bit s for sub-mesh s).</summary>
    public ulong Slots { get; }

    /// <summary>The engine mesh's version the card holds; -1 before the first upload.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>Closed and consistently wound: faces turned away from the sun can be skipped.</summary>
    public bool Closed { get; private set; }

    public IReadOnlyList<Mesh> Pieces => _pieces;

    /// <summary>Brings the card's copy up to <paramref name="source"/>'s current version.</summary>
    public void Refresh(EngineMesh source, ShadowCasterBuilder builder)
    {
        if (Version == source.Version)
        {
            return;
        }

        Unload();
        Version = source.Version;
        builder.Build(source, Slots);
        Closed = builder.Closed;
        foreach (var piece in builder.Pieces)
        {
            var mesh = new Mesh(piece.VertexCount, piece.IndexCount / 3);
            mesh.AllocVertices();
            mesh.AllocIndices();
            piece.Positions.AsSpan(0, piece.VertexCount).CopyTo(mesh.VerticesAs<Vector3>());
            piece.Indices.AsSpan(0, piece.IndexCount).CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            _pieces.Add(mesh);
        }
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        foreach (var piece in _pieces)
        {
            Raylib.UnloadMesh(piece);
        }

        _pieces.Clear();
    }
}
