/*
 * Cuts five closed solids with 300 pseudo-random planes each and checks that a successful cut
 * conserves the solid. Volume and area of the uncut mesh are measured once, then compared with the
 * sums over both halves at each hit. One cutter serves the whole run, so state it carries from cut
 * to cut is exercised too.
 */
using System.Numerics;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing.Geometry;

public class PlaneCutterRandomPlaneTests
{
    [Theory]
    [InlineData("sphere", 1)]
    [InlineData("torus", 2)]
    [InlineData("lprism", 3)]
    [InlineData("rings", 4)]
    [InlineData("cube", 5)]
    public void TryCut_ManyPlanes_EveryHitGivesClosedHalvesThatAddUp(string shape, int seed)
    {
        var mesh = shape switch
        {
            "sphere" => TestMeshes.Sphere(20, 28),
            "torus" => TestMeshes.Torus(2f, 0.6f, 40, 18),
            "lprism" => TestMeshes.LPrism(),
            "rings" => TestMeshes.Combine(TestMeshes.Ring(1f, 2f, 1f, 20), TestMeshes.Ring(3f, 4f, 1f, 20)),
            _ => TestMeshes.Cube(),
        };
        var whole = MeshMeasure.Volume(mesh);
        var area = MeshMeasure.Area(mesh);
        var center = mesh.Bounds.Center;
        var reach = mesh.Bounds.Extents.Length();
        // The seed is fixed per shape, so a failing plane turns up again on the next run.
        var random = new Random(seed);
        var cutter = new PlaneCutter();
        var hits = 0;

        for (var i = 0; i < 300; i++)
        {
            var normal = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // Some planes through round coordinates, where vertices and edges lie on them.
            var offset = i % 3 == 0 ? MathF.Round((random.NextSingle() - 0.5f) * 4f) * 0.5f : (random.NextSingle() - 0.5f) * 2f * reach;
            // When i is a multiple of 15, a simple direction meets a rounded offset.
            if (i % 5 == 0)
            {
                normal = AxisOrDiagonal(random);
            }

            // Offset is the distance from the bounds' centre along the normal. On a rounded turn,
            // a draw of 0.9 gives 0.4 * 4 = 1.6, rounded to 2, halved to 1.
            var plane = new Plane(normal, -(Vector3.Dot(normal, center) + offset));
            if (!cutter.TryCut(mesh, plane, out var cut))
            {
                continue;
            }

            hits++;
            var because = $"plane {plane}";
            Assert.True(MeshMeasure.OpenEdge(cut.Positive) == null, $"{because}: positive {MeshMeasure.OpenEdge(cut.Positive)}");
            Assert.True(MeshMeasure.OpenEdge(cut.Negative) == null, $"{because}: negative {MeshMeasure.OpenEdge(cut.Negative)}");
            Assert.Null(MeshMeasure.Fault(cut.Positive));
            Assert.Null(MeshMeasure.Fault(cut.Negative));
            var sum = MeshMeasure.Volume(cut.Positive) + MeshMeasure.Volume(cut.Negative);
            Assert.True(Math.Abs(sum - whole) <= 1e-4 * whole, $"{because}: volumes add to {sum}, not {whole}");
            // Both halves carry the cut surface, hence twice the cap area on top of the uncut
            // area.
            var surface = MeshMeasure.Area(cut.Positive) + MeshMeasure.Area(cut.Negative);
            Assert.True(Math.Abs(surface - (area + 2 * cut.CapArea)) <= 1e-4 * area, $"{because}: surface {surface}, expected {area + 2 * cut.CapArea}");
        }

        // Misses skip the checks above, so without this floor a cutter that refused all planes
        // would pass.
        Assert.True(hits > 100, $"only {hits} planes hit");
    }

    private static Vector3 AxisOrDiagonal(Random random)
    {
        Vector3[] directions = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new(1, 1, 0), new(1, 0, 1), new(0, 1, -1), new(1, 1, 1), new(-1, 1, 1)];
        return Vector3.Normalize(directions[random.Next(directions.Length)]);
    }
}
