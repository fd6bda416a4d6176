/*
 * Checks the geometry ShadowCasterBuilder makes for shadow casting: Build takes a mesh, a bit mask
 * of sub-meshes and an optional vertex limit, and leaves its result in Pieces and Closed. The
 * tests turn the pieces back into triangles with PieceTriangles and hold them against
 * SolidTriangles, which reads the source mesh. Both round positions with Near so that welded
 * points compare equal. Closed is tried on whole, holed, wrongly wound and partly selected shapes,
 * and at last on the game's own figures.
 */
using System.Numerics;
using Slashfall.Desktop.Rendering;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Rendering;

namespace Slashfall.Desktop.Tests.Rendering;

public sealed class ShadowCasterBuilderTests
{
    private static ContentFolder GameContent => new(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Each triangle of the pieces as its three positions.</summary>
    private static List<(Vector3, Vector3, Vector3)> PieceTriangles(ShadowCasterBuilder builder)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var piece in builder.Pieces)
        {
            // IndexCount bounds the loop, not the length of the index array; the indices point
            // into this piece's own positions.
            for (var i = 0; i < piece.IndexCount; i += 3)
            {
                list.Add((Near(piece.Positions[piece.Indices[i]]), Near(piece.Positions[piece.Indices[i + 1]]), Near(piece.Positions[piece.Indices[i + 2]])));
            }
        }

        return list;
    }

    /// <summary>A position to a ten-thousandth: welding keeps one of the points it joins.</summary>
    private static Vector3 Near(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);

    /// <summary>The source's triangles of one sub-mesh that have an area (the ones a depth map can show).</summary>
    private static List<(Vector3, Vector3, Vector3)> SolidTriangles(Mesh mesh, int subMesh)
    {
        var t = mesh.GetTriangles(subMesh);
        var v = mesh.Vertices;
        var list = new List<(Vector3, Vector3, Vector3)>();
        // An incomplete triple at the end is ignored.
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The cross product is twice the triangle's area long, so a squared length of 1e-14
            // means an area of 5e-8: anything thinner counts as having none.
            if (Vector3.Cross(b - a, c - a).LengthSquared() > 1e-14f)
            {
                list.Add((Near(a), Near(b), Near(c)));
            }
        }

        return list;
    }

    /// <summary>
    /// The name comes along only to say in a failure message which shape it was.
    /// </summary>
    public static TheoryData<string, Mesh> ClosedShapes => new()
    {
        { "cube", Primitives.Cube() },
        { "sphere", Primitives.Sphere(0.3f, 10, 6) },
        { "capsule", Primitives.Capsule(0.07f, 0.34f, 10, 3) },
        { "cylinder", Primitives.Cylinder(0.5f, 1f, 12) },
        { "rounded box", RoundedBox.Create(new Vector3(0.4f, 0.52f, 0.25f), 0.1f, 2) },
        { "flat-sided rounded box", RoundedBox.Create(new Vector3(0.2f, 0.2f, 0.2f), 0.1f, 1) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Build_ClosedShape_IsClosedAndKeepsEverySolidTriangle(string shape, Mesh mesh)
    {
        var builder = new ShadowCasterBuilder();

        // Mask 1 has only bit 0 set, so sub-mesh 0 alone is taken.
        builder.Build(mesh, 1);

        Assert.True(builder.Closed, shape);
        var piece = Assert.Single(builder.Pieces);
        // Strictly fewer vertices than the source: copies at the same place have to be joined, or
        // the edges along a seam would find no partner and the shape would look open.
        Assert.True(piece.VertexCount < mesh.VertexCount, $"{shape}: seams welded");
        Assert.Equal(SolidTriangles(mesh, 0).Count, PieceTriangles(builder).Count);
        // The corners are compared after rounding, so a triangle that collapses to a line or a
        // point at that precision fails too.
        Assert.All(PieceTriangles(builder), t => Assert.True(Vector3.Cross(t.Item2 - t.Item1, t.Item3 - t.Item1).LengthSquared() > 0f));
    }

    [Fact]
    public void Build_OpenShapes_AreNotClosed()
    {
        var builder = new ShadowCasterBuilder();

        builder.Build(Primitives.Quad(), 1);
        Assert.False(builder.Closed);

        // Cutting off the first three indices removes one triangle and leaves its three edges with
        // a single user each. The same builder is used again, so Build also has to start afresh.
        var holed = Primitives.Cube();
        holed.SetTriangles(holed.GetTriangles(0)[3..], 0);
        builder.Build(holed, 1);
        Assert.False(builder.Closed);
    }

    [Fact]
    public void Build_FaceWoundTheWrongWay_IsNotClosed()
    {
        var cube = Primitives.Cube();
        // Exchanging two corners turns (a, b, c) into (b, a, c), which reverses the winding of the
        // first two triangles. No triangle is missing, so counting the users of an edge is not
        // enough to notice: the direction in which each runs along it matters.
        var triangles = cube.GetTriangles(0);
        (triangles[0], triangles[1]) = (triangles[1], triangles[0]);
        (triangles[3], triangles[4]) = (triangles[4], triangles[3]);
        cube.SetTriangles(triangles, 0);
        var builder = new ShadowCasterBuilder();

        builder.Build(cube, 1);

        Assert.False(builder.Closed);
    }

    [Fact]
    public void Build_Slots_TakesOnlyTheChosenSubMeshes()
    {
        var mesh = Primitives.Cube();
        var all = mesh.GetTriangles(0);
        // The cube's 36 indices are split 6, 6 and 24, which gives the sub-meshes 2, 2 and 8
        // triangles.
        mesh.SetTriangles(all[..6], 0);
        mesh.SetTriangles(all[6..12], 1);
        mesh.SetTriangles(all[12..], 2);
        var builder = new ShadowCasterBuilder();

        // Bit n of the mask stands for sub-mesh n, so 0b010 takes the middle one and its 2
        // triangles.
        builder.Build(mesh, 0b010);
        Assert.Equal(2, PieceTriangles(builder).Count);
        Assert.False(builder.Closed);

        // Closed is judged over all chosen sub-meshes together: none of the three is closed alone,
        // but their edges pair up across the slots.
        builder.Build(mesh, 0b111);
        Assert.Equal(12, PieceTriangles(builder).Count);
        Assert.True(builder.Closed);

        // With nothing chosen there are no pieces, and that counts as not closed.
        builder.Build(mesh, 0);
        Assert.Empty(builder.Pieces);
        Assert.False(builder.Closed);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(30)]
    public void Build_SmallPieceLimit_KeepsEveryTriangleInPiecesUnderTheLimit(int limit)
    {
        var mesh = Primitives.Sphere(1f, 12, 8);
        var builder = new ShadowCasterBuilder();

        // A limit of 3 is the tightest that still holds a triangle, and forces one triangle into
        // each piece.
        builder.Build(mesh, 1, limit);

        Assert.True(builder.Pieces.Count > 1);
        Assert.All(builder.Pieces, p => Assert.InRange(p.VertexCount, 3, limit));
        // The lists are compared element by element, so splitting must keep the order of the
        // triangles and of their corners as well as their number.
        Assert.Equal(SolidTriangles(mesh, 0), PieceTriangles(builder));
    }

    [Fact]
    public void Build_IndicesOutOfRange_SkipsThoseTrianglesOnly()
    {
        var mesh = Primitives.Quad();
        // The quad has vertices 0 to 3. Of the four triples, (0, 2, 9) reaches past the end and
        // (-1, 0, 1) starts below zero; (0, 1, 2) and (0, 2, 3) remain.
        mesh.SetTriangles([0, 1, 2, 0, 2, 9, -1, 0, 1, 0, 2, 3], 0);
        var builder = new ShadowCasterBuilder();

        builder.Build(mesh, 1);

        Assert.Equal(2, PieceTriangles(builder).Count);
    }

    [Fact]
    public void Build_CharacterKit_EveryFigurePartIsClosed()
    {
        // Figures are nearly all the shadow pass: their far sides are skipped only if they stay closed.
        var content = GameContent;
        // Must come before the Find calls below, which look the meshes up by name in the registry.
        MeshAssets.Register(content);
        var builder = new ShadowCasterBuilder();
        var names = Directory.GetFiles(Path.Combine(content.Root, ContentFolder.ResourcesDirectory, MeshAssets.Folder), "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(n => n!.StartsWith("enemy-", StringComparison.Ordinal) || n.StartsWith("hero-", StringComparison.Ordinal) || n.StartsWith("boss-", StringComparison.Ordinal))
            .ToList();
        // Without this, a changed folder or prefix would leave the loop empty and the test passing
        // with nothing checked.
        Assert.NotEmpty(names);

        foreach (var name in names)
        {
            var mesh = AssetRegistry.Find<Mesh>(name!);
            Assert.NotNull(mesh);
            // All 64 bits are set, so the part is judged with whatever slots it has.
            builder.Build(mesh, ulong.MaxValue);
            Assert.True(builder.Closed, name);
        }
    }
}
