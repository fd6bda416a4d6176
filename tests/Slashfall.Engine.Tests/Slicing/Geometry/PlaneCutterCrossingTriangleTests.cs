using System.Numerics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing.Geometry;

/// <summary>
/// One triangle across the plane, each of its corners in turn alone on either side: the lone side
/// gets one triangle and the other two, all turning like the original and covering it exactly, and
/// each half has its own corners and the two cut points.
/// </summary>
public class PlaneCutterCrossingTriangleTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void CrossingTriangle_SplitsIntoOneAndTwo_ThatTurnAndCoverLikeIt(int lone, bool loneBelow)
    {
        var corners = new[] { new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f) };
        corners[lone].Y = 1f;
        for (var k = 0; k < 3; k++)
        {
            if (k != lone)
            {
                corners[k].Y = -1f + (0.2f * k);
            }
        }

        var mesh = new Mesh("one") { Vertices = corners, Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], Uvs = [Vector2.Zero, Vector2.UnitX, Vector2.One] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.RecalculateBounds();
        var plane = new Plane(loneBelow ? -Vector3.UnitY : Vector3.UnitY, loneBelow ? 0.1f : -0.1f);

        Assert.True(new PlaneCutter { FillCaps = false }.TryCut(mesh, plane, out var result));

        var (loneHalf, otherHalf) = loneBelow ? (result.Negative, result.Positive) : (result.Positive, result.Negative);
        Assert.Equal(3, loneHalf.GetTriangles(0).Length);
        Assert.Equal(6, otherHalf.GetTriangles(0).Length);
        var facing = Face(corners[0], corners[1], corners[2]);
        foreach (var half in new[] { loneHalf, otherHalf })
        {
            MeshMeasure.ForEachTriangle(half, (a, b, c) => Assert.True(Vector3.Dot(Face(a, b, c), facing) > 0f, $"{a} {b} {c} turns the other way"));
        }

        Assert.Equal(MeshMeasure.Area(mesh), MeshMeasure.Area(loneHalf) + MeshMeasure.Area(otherHalf), 1e-5);
        Assert.Equal(2, result.Positive.VertexCount - (loneBelow ? 2 : 1));
        Assert.Equal(2, result.Negative.VertexCount - (loneBelow ? 1 : 2));
    }

    private static Vector3 Face(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);
}
