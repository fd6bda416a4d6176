/*
 * Input that offers nothing to cut must make TryCut return false, while a mesh that is only partly
 * broken must still be cut into sound halves. The miss cases come from two tables, one of planes
 * and one of meshes, each with a reason that is shown when the assertion fails. The remaining
 * tests cover planes that are not normalised, open surfaces and cutting with the caps switched
 * off.
 */
using System.Numerics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing.Geometry;

public class PlaneCutterBadInputTests
{
    /// <summary>
    /// The cube spans -1 to 1 on each axis, and a plane holds the points where dot(normal, p) + D
    /// is 0, so D = -3 along z lies at z 3. Planes that only touch a face, an edge or a corner
    /// count as misses, as they leave nothing on one side.
    /// </summary>
    public static TheoryData<string, Plane> Misses() => new()
    {
        { "above the cube", new Plane(Vector3.UnitZ, -3f) },
        { "below the cube", new Plane(Vector3.UnitZ, 3f) },
        { "through the top face", new Plane(Vector3.UnitZ, -1f) },
        { "through the top face, normal down", new Plane(-Vector3.UnitZ, 1f) },
        { "along one edge", new Plane(Vector3.Normalize(new Vector3(1, 1, 0)), -MathF.Sqrt(2f)) },
        { "touching one corner", new Plane(Vector3.Normalize(new Vector3(1, 1, 1)), -MathF.Sqrt(3f)) },
        // A blade with no direction asks for a cut with a zero normal.
        { "zero normal", new Plane(Vector3.Zero, 0f) },
        { "NaN normal", new Plane(new Vector3(float.NaN, 0, 1), 0f) },
        { "infinite normal", new Plane(new Vector3(float.PositiveInfinity, 0, 0), 0f) },
        { "NaN distance", new Plane(Vector3.UnitZ, float.NaN) },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void TryCut_PlaneThatMissesTheCube_IsAMiss(string because, Plane plane)
    {
        Assert.False(new PlaneCutter().TryCut(TestMeshes.Cube(), plane, out var result), because);
        // On a miss the result carries no half, so callers must check the return value before
        // using it.
        Assert.Null(result.Positive);
    }

    /// <summary>
    /// In the middle three rows the vertices lie on both sides of z = 0, so it is the lack of a
    /// usable triangle that makes the miss.
    /// </summary>
    public static TheoryData<string, Mesh> EmptyMeshes() => new()
    {
        { "no vertices", new Mesh("empty") },
        { "vertices but no triangles", new Mesh("points") { Vertices = [new(0, 0, -1), new(0, 0, 1), new(1, 0, 1)] } },
        { "only degenerate triangles", WithTriangles([new(0, 0, -1), new(0, 0, 1), new(1, 0, 1)], [0, 0, 1, 1, 1, 2]) },
        { "only out-of-range indices", WithTriangles([new(0, 0, -1), new(0, 0, 1), new(1, 0, 1)], [0, 1, 7]) },
        { "only NaN vertices", WithTriangles([new(float.NaN, 0, -1), new(0, float.NaN, 1), new(1, 0, float.NaN)], [0, 1, 2]) },
    };

    [Theory]
    [MemberData(nameof(EmptyMeshes))]
    public void TryCut_MeshWithNothingToCut_IsAMiss(string because, Mesh mesh)
    {
        Assert.False(new PlaneCutter().TryCut(mesh, new Plane(Vector3.UnitZ, 0f), out _), because);
    }

    [Fact]
    public void TryCut_NullMesh_IsAMiss()
    {
        Assert.False(new PlaneCutter().TryCut(null!, new Plane(Vector3.UnitZ, 0f), out _));
    }

    [Fact]
    public void TryCut_SphereWithBrokenVerticesAndTriangles_CutsTheRestCleanly()
    {
        var sphere = TestMeshes.Sphere(16, 24);
        var vertices = sphere.Vertices;
        vertices[40] = new Vector3(float.NaN, 0, 0);
        vertices[41] = new Vector3(float.PositiveInfinity, 1, 0);
        sphere.Vertices = vertices;
        var triangles = sphere.GetTriangles(0).ToList();
        // Adds four unusable triangles: one with a repeated index, one that is a single point, one
        // with a negative index and one with an index past the end.
        triangles.AddRange([0, 0, 5, 3, 3, 3, 2, -1, 4, 1, 2, 99999]);
        sphere.SetTriangles([.. triangles], 0);

        Assert.True(new PlaneCutter().TryCut(sphere, new Plane(Vector3.Normalize(new Vector3(1, 0.2f, 0.1f)), 0f), out var cut));

        Assert.Null(MeshMeasure.Fault(cut.Positive));
        Assert.Null(MeshMeasure.Fault(cut.Negative));
        Assert.True(float.IsFinite(cut.CapArea) && cut.CapArea > 0);
        // Adding the components tests all three at once, since a NaN or an infinity in any of them
        // makes the sum non-finite.
        Assert.True(float.IsFinite(cut.CapCenter.X + cut.CapCenter.Y + cut.CapCenter.Z));
    }

    [Fact]
    public void TryCut_UnnormalisedPlane_CutsWhereTheNormalisedPlaneWould()
    {
        var cutter = new PlaneCutter();
        // 4z - 1 = 0 is the same plane as z = 0.25. Dividing by the length 4 is exact in floating
        // point, so the results can be compared without a tolerance.
        Assert.True(cutter.TryCut(TestMeshes.Cube(), new Plane(new Vector3(0, 0, 4f), -1f), out var scaled));
        Assert.True(cutter.TryCut(TestMeshes.Cube(), new Plane(Vector3.UnitZ, -0.25f), out var unit));

        Assert.Equal(unit.Positive.Vertices, scaled.Positive.Vertices);
        Assert.Equal(unit.CapArea, scaled.CapArea);
    }

    [Fact]
    public void TryCut_OpenSurface_SplitsWithoutCap()
    {
        var quad = WithTriangles([new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)], [0, 1, 2, 0, 2, 3]);

        // The cut at x 0.5 splits the 2 by 2 square into strips 0.5 and 1.5 wide, with areas 1 and
        // 3. The cut edge encloses no area, so the cap sub-mesh is there but empty.
        Assert.True(new PlaneCutter().TryCut(quad, new Plane(Vector3.UnitX, -0.5f), out var cut));

        Assert.Equal(1.0, MeshMeasure.Area(cut.Positive), 1e-5);
        Assert.Equal(3.0, MeshMeasure.Area(cut.Negative), 1e-5);
        Assert.Empty(cut.Positive.GetTriangles(1));
        Assert.Equal(0f, cut.CapArea);
    }

    [Fact]
    public void TryCut_FillCapsOff_LeavesTheHalvesOpen()
    {
        var cutter = new PlaneCutter { FillCaps = false };

        Assert.True(cutter.TryCut(TestMeshes.Cube(), new Plane(Vector3.UnitZ, -0.25f), out var cut));

        // With caps off the second sub-mesh is left out altogether, unlike the open surface above,
        // which keeps an empty one.
        Assert.Equal(1, cut.Positive.SubMeshCount);
        Assert.NotNull(MeshMeasure.OpenEdge(cut.Positive));
        Assert.Equal(0f, cut.CapArea);
        // The middle of the cut is still reported, from the cut points.
        Assert.Equal(0.25f, cut.CapCenter.Z, 1e-5f);
    }

    private static Mesh WithTriangles(Vector3[] vertices, int[] triangles)
    {
        var mesh = new Mesh("test") { Vertices = vertices };
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
