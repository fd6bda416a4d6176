using System.Numerics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing.Geometry;

/// <summary>
/// Whole triangles keep their order in each half, however they are routed: long runs on one side
/// go eight at a time, and a run broken by a bad index, a crossing triangle or a change of side
/// goes one by one from there.
/// </summary>
public class PlaneCutterRoutingTests
{
    public static TheoryData<string, int[]> BrokenAt() => new()
    {
        { "nothing broken", [] },
        { "a bad index inside the first block of eight", [4] },
        { "a bad index at a block's first triangle", [8] },
        { "bad indices at the end of a block and the next's start", [15, 16] },
        { "a bad index in every block, on both sides", [3, 13, 22, 37, 45, 58, 69, 74, 171, 190, 203] },
    };

    [Theory]
    [MemberData(nameof(BrokenAt))]
    public void TryCut_StripOfQuads_EachHalfStartsWithItsWholeTrianglesInInputOrder(string because, int[] broken)
    {
        var mesh = Strip(columns: 40, broken, out var triangles);
        // Between two columns of vertices, so no vertex lies on the plane.
        var plane = new Plane(Vector3.UnitX, -0.25f);

        Assert.True(new PlaneCutter().TryCut(mesh, plane, out var cut), because);

        var positiveIndex = HalfNumbering(mesh.Vertices, v => v.X > 0.25f);
        var negativeIndex = HalfNumbering(mesh.Vertices, v => v.X < 0.25f);
        var expectedPositive = new List<int>();
        var expectedNegative = new List<int>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= mesh.VertexCount || (uint)b >= mesh.VertexCount || (uint)c >= mesh.VertexCount)
            {
                continue;
            }

            if (positiveIndex[a] >= 0 && positiveIndex[b] >= 0 && positiveIndex[c] >= 0)
            {
                expectedPositive.AddRange([positiveIndex[a], positiveIndex[b], positiveIndex[c]]);
            }
            else if (negativeIndex[a] >= 0 && negativeIndex[b] >= 0 && negativeIndex[c] >= 0)
            {
                expectedNegative.AddRange([negativeIndex[a], negativeIndex[b], negativeIndex[c]]);
            }
        }

        // Split pieces follow the whole triangles: the four quads across the plane give each side
        // three triangles apiece. The caps have a sub-mesh of their own.
        Assert.Equal(expectedPositive, cut.Positive.GetTriangles(0)[..expectedPositive.Count]);
        Assert.Equal(expectedNegative, cut.Negative.GetTriangles(0)[..expectedNegative.Count]);
        Assert.Equal(expectedPositive.Count + 36, cut.Positive.GetTriangles(0).Length);
        Assert.Equal(expectedNegative.Count + 36, cut.Negative.GetTriangles(0).Length);
    }

    /// <summary>
    /// A closed box strip along x: columns of four vertices (a square ring), each pair of columns
    /// joined by four quads, the ends closed. Triangles listed in <paramref name="broken"/> get an
    /// index past the last vertex.
    /// </summary>
    private static Mesh Strip(int columns, int[] broken, out int[] triangles)
    {
        var vertices = new List<Vector3>();
        for (var i = 0; i < columns; i++)
        {
            var x = i - (columns / 2);
            vertices.AddRange([new(x, -1, -1), new(x, 1, -1), new(x, 1, 1), new(x, -1, 1)]);
        }

        var list = new List<int>();
        for (var i = 0; i + 1 < columns; i++)
        {
            for (var k = 0; k < 4; k++)
            {
                int a = (i * 4) + k, b = (i * 4) + ((k + 1) % 4), c = a + 4, d = b + 4;
                list.AddRange([a, b, d, a, d, c]);
            }
        }

        var last = (columns - 1) * 4;
        list.AddRange([0, 2, 1, 0, 3, 2, last, last + 1, last + 2, last, last + 2, last + 3]);
        foreach (var t in broken)
        {
            list[(t * 3) + 1] = vertices.Count + 5;
        }

        triangles = [.. list];
        var mesh = new Mesh("strip") { Vertices = [.. vertices] };
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static int[] HalfNumbering(Vector3[] vertices, Func<Vector3, bool> inHalf)
    {
        var index = new int[vertices.Length];
        var next = 0;
        for (var i = 0; i < vertices.Length; i++)
        {
            index[i] = inHalf(vertices[i]) ? next++ : -1;
        }

        return index;
    }
}
