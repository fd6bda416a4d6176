/*
 * Checks that SlotMerger joins a mesh's sub-meshes into shared pieces without losing or reordering
 * triangles, marking each vertex with the slot it came from. The tests call Merge, read the pieces
 * back with Triangles and compare them with SourceTriangles, which walks the source mesh slot by
 * slot. They also cover vertices used by two slots, a vertex limit that forces several pieces, and
 * vertex colours.
 */
using System.Numerics;
using Slashfall.Desktop.Rendering;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Tests.Rendering;

public sealed class SlotMergerTests
{
    /// <summary>A cube whose faces go to three slots, two faces each.</summary>
    private static Mesh ThreeSlotCube()
    {
        var mesh = Primitives.Cube();
        var all = mesh.GetTriangles(0);
        mesh.SetTriangles(all[..12], 0);
        mesh.SetTriangles(all[12..24], 1);
        mesh.SetTriangles(all[24..], 2);
        return mesh;
    }

    /// <summary>Each triangle of the pieces as its positions and the slot of its corners.</summary>
    private static List<(Vector3, Vector3, Vector3, float)> Triangles(SlotMerger merger)
    {
        var list = new List<(Vector3, Vector3, Vector3, float)>();
        foreach (var p in merger.Pieces)
        {
            for (var i = 0; i < p.IndexCount; i += 3)
            {
                int a = p.Indices[i], b = p.Indices[i + 1], c = p.Indices[i + 2];
                // The slot is stored per vertex, so a triangle belongs to one slot only if its
                // three corners agree. Once that holds, the first corner can speak for all.
                Assert.Equal(p.Slots[a].X, p.Slots[b].X);
                Assert.Equal(p.Slots[a].X, p.Slots[c].X);
                list.Add((p.Positions[a], p.Positions[b], p.Positions[c], p.Slots[a].X));
            }
        }

        return list;
    }

    private static List<(Vector3, Vector3, Vector3, float)> SourceTriangles(Mesh mesh)
    {
        var list = new List<(Vector3, Vector3, Vector3, float)>();
        // Slots go in rising order, and triangles in index order within each; the merged pieces
        // must follow the same order for the lists to be equal.
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                list.Add((mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]], s));
            }
        }

        return list;
    }

    [Fact]
    public void Merge_KeepsEveryTriangleInOrder_EachCornerMarkedWithItsSlot()
    {
        var mesh = ThreeSlotCube();
        var merger = new SlotMerger();

        merger.Merge(mesh);

        var piece = Assert.Single(merger.Pieces);
        // Six faces with four vertices each make 24. Each face lies in one slot, so no vertex has
        // to be written twice.
        Assert.Equal(24, piece.VertexCount);
        Assert.Equal(SourceTriangles(mesh), Triangles(merger));
    }

    [Fact]
    public void Merge_VertexSharedBySlots_IsWrittenOnceForEach()
    {
        // Vertices 0 and 2 are used by both slots. A vertex can carry only one slot, so the four
        // source vertices become 3 + 3 = 6.
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        var merger = new SlotMerger();

        merger.Merge(mesh);

        Assert.Equal(6, Assert.Single(merger.Pieces).VertexCount);
        Assert.Equal(SourceTriangles(mesh), Triangles(merger));
    }

    [Fact]
    public void Merge_SmallVertexLimit_StartsNewPiecesAndKeepsEveryTriangle()
    {
        var mesh = ThreeSlotCube();
        var merger = new SlotMerger();

        merger.Merge(mesh, maxVertices: 8);

        // 24 vertices at no more than 8 a piece need at least three pieces.
        Assert.True(merger.Pieces.Count >= 3);
        Assert.All(merger.Pieces, p => Assert.InRange(p.VertexCount, 1, 8));
        Assert.Equal(SourceTriangles(mesh), Triangles(merger));
    }

    [Fact]
    public void Merge_VertexColours_AreCarriedAlong()
    {
        var mesh = ThreeSlotCube();
        mesh.Colors = [.. mesh.Vertices.Select(_ => new Vector4(1f, 0f, 0f, 1f))];
        var merger = new SlotMerger();

        merger.Merge(mesh);

        var piece = Assert.Single(merger.Pieces);
        Assert.True(piece.HasColors);
        // Red sits in the lowest byte and alpha in the highest, so opaque red packs to 0xFF0000FF.
        // Only the first VertexCount entries belong to the piece.
        Assert.All(piece.Colors[..piece.VertexCount], c => Assert.Equal(0xFF0000FFu, c));
    }
}
