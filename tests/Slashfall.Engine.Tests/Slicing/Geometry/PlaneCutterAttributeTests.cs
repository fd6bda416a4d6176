/*
 * Vertex data is followed through a plane cut: new vertices on crossed edges take blended normals,
 * texture coordinates and colours, and neighbouring triangles share them. Small meshes with known
 * corners let the expected values be worked out by hand. Index finds a vertex by its position,
 * because the cutter's vertex order is not something the tests rely on.
 */
using System.Numerics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing.Geometry;

public class PlaneCutterAttributeTests
{
    [Fact]
    public void TryCut_CrossingEdges_InterpolateEveryAttributeAtTheCut()
    {
        // One triangle; the plane x = 0.5 crosses the edges from (0,0,0) at a quarter and from
        // (0,2,0) at a quarter of the way to the vertex (2,0,0).
        var mesh = new Mesh("triangle")
        {
            Vertices = [new(0, 0, 0), new(2, 0, 0), new(0, 2, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY],
            Uvs = [new(0, 0), new(1, 0), new(0, 1)],
            Colors = [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 0)],
        };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.RecalculateBounds();

        Assert.True(new PlaneCutter().TryCut(mesh, new Plane(Vector3.UnitX, -0.5f), out var cut));

        var half = cut.Positive;
        // This point is a quarter of the way from the first vertex to the second, so it takes 0.75
        // of the one and 0.25 of the other.
        var onBottom = Index(half, new Vector3(0.5f, 0, 0));
        Assert.Equal(new Vector2(0.25f, 0), half.Uvs[onBottom]);
        AssertNear(new Vector4(0.75f, 0.25f, 0, 1), half.Colors[onBottom]);
        // The blend (0.25, 0, 0.75) is only about 0.79 long, so the cutter has to normalise it
        // again.
        AssertNear(Vector3.Normalize(new Vector3(0.25f, 0, 0.75f)), half.Normals[onBottom]);

        var onSlope = Index(half, new Vector3(0.5f, 1.5f, 0));
        Assert.Equal(new Vector2(0.25f, 0.75f), half.Uvs[onSlope]);
        AssertNear(new Vector4(0, 0.25f, 0.75f, 0.25f), half.Colors[onSlope]);

        // The negative half uses the very same cut vertices.
        Assert.Equal(half.Colors[onBottom], cut.Negative.Colors[Index(cut.Negative, new Vector3(0.5f, 0, 0))]);
        // The positive part is a right triangle with both legs 1.5, area 1.125. Together the
        // halves must give back the full area of 2.
        Assert.Equal(0.5 * 1.5 * 1.5, MeshMeasure.Area(cut.Positive), 1e-5);
        Assert.Equal(2.0, MeshMeasure.Area(cut.Positive) + MeshMeasure.Area(cut.Negative), 1e-5);
    }

    [Fact]
    public void TryCut_SharedEdge_IsCutOnceForBothTriangles()
    {
        var quad = new Mesh("quad") { Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)] };
        quad.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        quad.RecalculateBounds();

        // The plane y = 0.5 leaves corners 2 and 3 above it and crosses the edges 1–2, 0–2 and
        // 3–0.
        Assert.True(new PlaneCutter().TryCut(quad, new Plane(Vector3.UnitY, -0.5f), out var cut));

        // Both triangles cross the diagonal 0–2 and share its cut vertex: 3 cut vertices, not 4.
        Assert.Equal(2 + 3, cut.Positive.VertexCount);
    }

    [Fact]
    public void TryCut_MeshWithoutOptionalAttributes_GivesHalvesWithoutThem()
    {
        var cube = TestMeshes.Cube();
        var bare = new Mesh("bare") { Vertices = cube.Vertices };
        bare.SetTriangles(cube.GetTriangles(0), 0);
        bare.RecalculateBounds();

        Assert.True(new PlaneCutter().TryCut(bare, new Plane(Vector3.UnitY, 0.3f), out var cut));

        Assert.Empty(cut.Positive.Normals);
        Assert.Empty(cut.Positive.Uvs);
        Assert.Empty(cut.Positive.Colors);
        // Having no open edge shows that the cap is built even when there are no attributes to
        // give its vertices.
        Assert.Null(MeshMeasure.OpenEdge(cut.Positive));
    }

    [Fact]
    public void TryCut_VertexColours_CarryOverToTheCap()
    {
        var cube = TestMeshes.Cube();
        cube.Colors = Enumerable.Repeat(new Vector4(0.2f, 0.4f, 0.6f, 1f), cube.VertexCount).ToArray();

        Assert.True(new PlaneCutter().TryCut(cube, new Plane(Vector3.UnitY, 0.3f), out var cut));

        // Sub-mesh 1 holds the cap. Every source vertex has the same colour, so any blend of them
        // must give that colour again.
        var cap = cut.Negative.GetTriangles(1);
        Assert.All(cap, i => AssertNear(new Vector4(0.2f, 0.4f, 0.6f, 1f), cut.Negative.Colors[i]));
    }

    private static int Index(Mesh mesh, Vector3 position)
    {
        // Cut positions are computed, so they are matched within a tolerance. The first match is
        // returned, which suits positions held by a single vertex.
        var index = Array.FindIndex(mesh.Vertices, v => Vector3.Distance(v, position) < 1e-5f);
        Assert.True(index >= 0, $"no vertex at {position}");
        return index;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector4 expected, Vector4 actual) => Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
