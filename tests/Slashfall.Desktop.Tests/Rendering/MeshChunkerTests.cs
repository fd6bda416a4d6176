/*
 * Checks that MeshChunker splits a submesh into chunks under a vertex limit without losing,
 * changing or reordering triangles. SourceTriangles and ChunkTriangles turn both sides into lists
 * of corner positions, which can be compared although the chunks number their vertices anew. The
 * remaining tests cover bad indices, missing normals and UVs, packed colours and empty input.
 */
using System.Numerics;
using Slashfall.Desktop.Rendering;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Tests.Rendering;

public sealed class MeshChunkerTests
{
    /// <summary>Each triangle of the source as its three positions, in order.</summary>
    private static List<(Vector3, Vector3, Vector3)> SourceTriangles(Mesh mesh, int subMesh)
    {
        var t = mesh.GetTriangles(subMesh);
        var v = mesh.Vertices;
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            // Triangles with an index outside the vertex array are left out, so the list holds
            // only what a chunker can draw.
            if (t[i] < v.Length && t[i + 1] < v.Length && t[i + 2] < v.Length && t[i] >= 0 && t[i + 1] >= 0 && t[i + 2] >= 0)
            {
                list.Add((v[t[i]], v[t[i + 1]], v[t[i + 2]]));
            }
        }

        return list;
    }

    private static List<(Vector3, Vector3, Vector3)> ChunkTriangles(MeshChunker chunker)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var chunk in chunker.Chunks)
        {
            for (var i = 0; i < chunk.IndexCount; i += 3)
            {
                // Indices count within their own chunk, so positions must come from that same
                // chunk. Only the first IndexCount entries belong to it.
                list.Add((chunk.Positions[chunk.Indices[i]], chunk.Positions[chunk.Indices[i + 1]], chunk.Positions[chunk.Indices[i + 2]]));
            }
        }

        return list;
    }

    /// <summary>
    /// The limits cover a mesh that fits whole, one that must be split, and 3, the smallest limit
    /// that can hold a triangle.
    /// </summary>
    [Theory]
    [InlineData(65535)]
    [InlineData(30)]
    [InlineData(3)]
    public void Split_KeepsEveryTriangleAndStaysUnderTheVertexLimit(int limit)
    {
        var mesh = Primitives.Sphere(1f, 12, 8);
        var chunker = new MeshChunker();

        chunker.Split(mesh, 0, limit);

        Assert.All(chunker.Chunks, c => Assert.InRange(c.VertexCount, 1, limit));
        // List equality also compares the order, both of the triangles and of the corners within
        // each.
        Assert.Equal(SourceTriangles(mesh, 0), ChunkTriangles(chunker));
        if (limit >= mesh.Vertices.Length)
        {
            Assert.Single(chunker.Chunks);
        }
    }

    [Fact]
    public void Split_SubMesh_TakesOnlyTheVerticesItUses()
    {
        var mesh = Primitives.Cube();
        var all = mesh.GetTriangles(0);
        // The first two triangles stay in submesh 0 and the next two become submesh 1, both
        // sharing one vertex array.
        mesh.SetTriangles(all[..6], 0);
        mesh.SetTriangles(all[6..12], 1);
        var chunker = new MeshChunker();

        chunker.Split(mesh, 1);

        var chunk = Assert.Single(chunker.Chunks);
        // Two triangles with a common edge need 4 vertices, not 6, and these are numbered from 0
        // in order of first use.
        Assert.Equal(4, chunk.VertexCount);
        Assert.Equal([0, 1, 2, 0, 2, 3], chunk.Indices[..6].Select(i => (int)i));
        Assert.Equal(SourceTriangles(mesh, 1), ChunkTriangles(chunker));
    }

    [Fact]
    public void Split_IndicesOutOfRange_SkipsThoseTrianglesOnly()
    {
        var mesh = Primitives.Quad();
        // Of the four triangles, the second names vertex 9 and the third vertex -1; the first and
        // last remain.
        mesh.SetTriangles([0, 1, 2, 0, 2, 9, -1, 0, 1, 0, 2, 3], 0);
        var chunker = new MeshChunker();

        chunker.Split(mesh, 0);

        Assert.Equal(2, chunker.SkippedTriangles);
        Assert.Equal(2, ChunkTriangles(chunker).Count);
    }

    [Fact]
    public void Split_NoNormalsOrUvs_WorksOutNormalsAndZeroesUvs()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SetTriangles([0, 1, 2], 0);
        var chunker = new MeshChunker();

        chunker.Split(mesh, 0);

        var chunk = Assert.Single(chunker.Chunks);
        // The face normal follows the winding: the X axis crossed with the Y axis gives Z.
        Assert.All(chunk.Normals[..3], n => Assert.Equal(Vector3.UnitZ, n));
        Assert.All(chunk.Uvs[..3], uv => Assert.Equal(Vector2.Zero, uv));
        Assert.False(chunk.HasColors);
    }

    [Fact]
    public void Split_Colours_ArePackedAsBytesInRgbaOrder()
    {
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Colors = [new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 0.5f), new(2f, -1f, 0f, 0f)],
        };
        mesh.SetTriangles([0, 1, 2], 0);
        var chunker = new MeshChunker();

        chunker.Split(mesh, 0);

        var chunk = Assert.Single(chunker.Chunks);
        Assert.True(chunk.HasColors);
        // Red sits in the lowest byte and alpha in the highest. Alpha 0.5 is 127.5 of 255 and
        // rounds up to 0x80, while the third colour's 2 and -1 are clamped to 0xFF and 0.
        Assert.Equal([0xFF0000FFu, 0x8000FF00u, 0x000000FFu], chunk.Colors[..3]);
    }

    [Fact]
    public void Split_EmptySubMesh_GivesNoChunks()
    {
        var chunker = new MeshChunker();
        var mesh = Primitives.Cube();
        mesh.SetTriangles([], 0);

        chunker.Split(mesh, 0);

        Assert.Empty(chunker.Chunks);
    }
}
