/*
 * Checks the bookkeeping of a mesh: its change counter, deep copying, validation and computed
 * normals. Most tests start from a single triangle over three vertices, change one thing and read
 * the result. Validation comes in two stages: setting triangles refuses a malformed call at once,
 * while mismatches between arrays are found only when the mesh is asked for its problem.
 */
using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Version_EveryChange_BumpsIt()
    {
        var mesh = new Mesh("m");
        var seen = new List<int> { mesh.Version };

        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        seen.Add(mesh.Version);
        mesh.Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        seen.Add(mesh.Version);
        mesh.SetTriangles([0, 1, 2], 0);
        seen.Add(mesh.Version);
        mesh.RecalculateBounds();
        seen.Add(mesh.Version);
        mesh.MarkChanged();
        seen.Add(mesh.Version);
        mesh.SubMeshCount = 2;
        seen.Add(mesh.Version);

        // Seven readings must all differ. Comparing the whole list, not just neighbours, also
        // catches a version that returns to an earlier value.
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void Clone_IsDeep()
    {
        var mesh = new Mesh("m") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Colors = [Vector4.One, Vector4.One, Vector4.One] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.RecalculateBounds();

        var copy = mesh.Clone();
        copy.Vertices[0] = new Vector3(5);
        copy.GetTriangles(0)[0] = 2;
        copy.Colors[1] = Vector4.Zero;

        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(0, mesh.GetTriangles(0)[0]);
        Assert.Equal(Vector4.One, mesh.Colors[1]);
        Assert.Equal(mesh.Bounds, copy.Bounds);
        Assert.Equal("m", copy.Name);
    }

    [Fact]
    public void SetTriangles_BadArguments_SayWhatIsWrong()
    {
        var mesh = new Mesh("crate");

        // Two indices cannot form a triangle; the count has to be a multiple of three.
        var partial = Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
        Assert.Contains("crate", partial.Message);
        Assert.Contains("2 indices", partial.Message);
        // The mesh has no sub-mesh yet, so the next free index is 0 and asking for 2 would leave a
        // gap.
        var gap = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 2], 2));
        Assert.Contains("new one goes at index 0", gap.Message);
    }

    [Fact]
    public void FindProblem_NamesTheFault()
    {
        var mesh = new Mesh("crate") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SetTriangles([0, 1, 2], 0);
        Assert.Null(mesh.FindProblem());

        // The call accepts index 3 although the vertices are 0 to 2; the fault shows up only in
        // the check that follows.
        mesh.SetTriangles([0, 1, 3], 1);
        Assert.Equal("mesh 'crate': sub-mesh 1 index 2 is 3 but the mesh has 3 vertices", mesh.FindProblem());

        // Valid indices go back in first, so that the texture coordinates are the only fault left
        // to report.
        mesh.SetTriangles([0, 1, 2], 1);
        mesh.Uvs = [Vector2.Zero];
        Assert.Equal("mesh 'crate': 1 texture coordinates for 3 vertices", mesh.FindProblem());
    }

    [Fact]
    public void RecalculateNormals_SharedVertex_AveragesTheFacesByArea()
    {
        // Two faces meet at vertex 0: a large one facing +z and a small one facing +x.
        var mesh = new Mesh("corner")
        {
            Vertices = [Vector3.Zero, new(2, 0, 0), new(0, 2, 0), new(0, 0.5f, 0), new(0, 0, 0.5f)],
        };
        mesh.SetTriangles([0, 1, 2, 0, 3, 4], 0);

        mesh.RecalculateNormals();

        // The cross products of the edges are (0, 0, 4) and (0.25, 0, 0). Their lengths are twice
        // the face areas, so adding them unnormalised gives the weighting by area. Vertices 1 and
        // 4 belong to one face each and take its normal unchanged.
        var expected = Vector3.Normalize(new Vector3(0.25f, 0, 4f));
        Assert.True(Vector3.Distance(expected, mesh.Normals[0]) < 1e-5f, $"got {mesh.Normals[0]}");
        Assert.Equal(Vector3.UnitZ, mesh.Normals[1]);
        Assert.Equal(Vector3.UnitX, mesh.Normals[4]);
    }
}
