/*
 * Tests the rounded box mesh by its closed surface, its outer size and its volume, over boxes from
 * unrounded to fully round. A second test hands the mesh to PlaneCutter and checks that both
 * halves are closed and together keep the volume.
 */
using System.Numerics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;
using Slashfall.Engine.Tests.Slicing;

namespace Slashfall.Engine.Tests.Rendering;

public sealed class RoundedBoxTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0.2f, 3)]
    [InlineData(0.4f, 0.5f, 0.25f, 0.1f, 2)]
    [InlineData(0.3f, 0.3f, 0.3f, 0.15f, 4)] // fully round: a sphere-like box
    [InlineData(2f, 0.5f, 1f, 0f, 1)] // no bevel: a plain box
    public void RoundedBox_IsClosed_FillsItsSize_AndHoldsTheVolumeOfItsShape(float x, float y, float z, float radius, int steps)
    {
        var mesh = RoundedBox.Create(new Vector3(x, y, z), radius, steps);

        Assert.Null(mesh.FindProblem());
        Assert.Null(MeshMeasure.OpenEdge(mesh));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), mesh.Bounds.Size) < 1e-5f);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));

        // Box minus what the rounding takes from edges and corners; the facets sit a little inside the round.
        var r = radius;
        // The four parallel edges of a direction lose (4 - pi) * r * r per unit of straight
        // length, and the eight corners together lose a cube of side 2r less a sphere. For the 0.3
        // cube with r = 0.15 the edge term is 0 and 0.027 - 0.01286 = 0.01414 remains, the volume
        // of that sphere.
        var exact = (x * y * z) - ((4f - MathF.PI) * r * r * (x + y + z - (6f * r))) - ((8f - (4f / 3f * MathF.PI)) * r * r * r);
        var volume = MeshMeasure.Volume(mesh);
        Assert.InRange(volume, exact * 0.97, exact * 1.0001);
    }

    [Fact]
    public void RoundedBox_CutAcross_GivesTwoClosedHalves()
    {
        var mesh = RoundedBox.Create(new Vector3(0.4f, 0.6f, 0.3f), 0.1f);

        // The normal leans against all three axes and the plane passes 0.05 from the origin, so
        // the cut runs slantwise and not through the origin.
        Assert.True(new PlaneCutter().TryCut(mesh, new Plane(Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), -0.05f), out var cut));

        Assert.Null(MeshMeasure.OpenEdge(cut.Positive));
        Assert.Null(MeshMeasure.OpenEdge(cut.Negative));
        Assert.Equal(MeshMeasure.Volume(mesh), MeshMeasure.Volume(cut.Positive) + MeshMeasure.Volume(cut.Negative), 5);
    }
}
