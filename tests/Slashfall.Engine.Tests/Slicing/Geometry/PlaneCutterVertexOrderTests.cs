using System.Numerics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing.Geometry;

/// <summary>
/// The cutter sorts vertices by side in blocks with a separate path for the last few; a vertex
/// must land on the same side wherever it sits in the array.
/// </summary>
public class PlaneCutterVertexOrderTests
{
    public static TheoryData<int> Rotations => [0, 1, 3, 5, 7, 8, 13, 20];

    [Theory]
    [MemberData(nameof(Rotations))]
    public void TryCut_SameMeshWithVerticesRotated_GivesTheSameHalves(int rotation)
    {
        var reference = Strip(rotation: 0);
        var rotated = Strip(rotation);
        var plane = new Plane(Vector3.UnitX, 0f);

        Assert.True(new PlaneCutter().TryCut(reference, plane, out var expected));
        Assert.True(new PlaneCutter().TryCut(rotated, plane, out var actual));

        Assert.Equal(expected.Positive.VertexCount, actual.Positive.VertexCount);
        Assert.Equal(expected.Negative.VertexCount, actual.Negative.VertexCount);
        Assert.Equal(Sorted(expected.Positive.Vertices), Sorted(actual.Positive.Vertices));
        Assert.Equal(Sorted(expected.Negative.Vertices), Sorted(actual.Negative.Vertices));
        Assert.Equal(MeshMeasure.Area(expected.Positive), MeshMeasure.Area(actual.Positive), 1e-9);
        Assert.Equal(MeshMeasure.Area(expected.Negative), MeshMeasure.Area(actual.Negative), 1e-9);
        Assert.Equal(expected.Positive.Bounds, actual.Positive.Bounds);
        Assert.Equal(expected.Negative.Bounds, actual.Negative.Bounds);
    }

    /// <summary>
    /// A zig-zag strip across x = 0 with corners on both sides, exactly on the plane, and one
    /// that is not a number (its triangles are dropped); 27 vertices, so blocks and a remainder,
    /// stored with the vertex array rotated by <paramref name="rotation"/>.
    /// </summary>
    private static Mesh Strip(int rotation)
    {
        float[] xs = [-2f, 0f, 1.5f, -0.25f, 3f, 0f, -1f, 0.5f, 0f];
        var points = new List<Vector3>();
        for (var row = 0; row < 3; row++)
        {
            foreach (var x in xs)
            {
                points.Add(new Vector3(x, row + 0.1f * x, 0.3f * row));
            }
        }

        points[22] = new Vector3(float.NaN, 2f, 0.6f);
        var count = points.Count;
        var slot = new int[count];
        var vertices = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            slot[i] = (i + rotation) % count;
            vertices[slot[i]] = points[i];
        }

        var triangles = new List<int>();
        for (var row = 0; row + 1 < 3; row++)
        {
            for (var k = 0; k + 1 < xs.Length; k++)
            {
                int a = row * xs.Length + k, b = a + 1, c = a + xs.Length, d = c + 1;
                triangles.AddRange([slot[a], slot[b], slot[d], slot[a], slot[d], slot[c]]);
            }
        }

        var mesh = new Mesh("strip") { Vertices = vertices };
        mesh.SetTriangles([.. triangles], 0);
        mesh.Bounds = Slashfall.Engine.Mathematics.Bounds.FromMinMax(new Vector3(-2f, 0f, 0f), new Vector3(3f, 2.3f, 0.6f));
        return mesh;
    }

    private static Vector3[] Sorted(Vector3[] points)
        => [.. points.OrderBy(p => p.X).ThenBy(p => p.Y).ThenBy(p => p.Z)];
}
