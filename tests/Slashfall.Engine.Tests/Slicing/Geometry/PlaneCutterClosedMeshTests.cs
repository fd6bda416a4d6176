using System.Numerics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing.Geometry;

public class PlaneCutterClosedMeshTests
{
    /// <summary>A solid and a plane through it; the expected cap area where it is known exactly.</summary>
    public static TheoryData<string, Vector3, float, double> Cuts()
    {
        var ringArea = PolygonArea(24, 2f) - PolygonArea(24, 1f);
        return new TheoryData<string, Vector3, float, double>
        {
            // name, plane normal, plane distance, expected cap area (NaN: not checked)
            { "cube", Vector3.UnitZ, -0.25f, 4.0 },
            { "cube", Vector3.Normalize(new Vector3(1, 2, 3)), 0.1f, double.NaN },
            // Through two opposite vertical edges: four vertices lie on the plane.
            { "cube", Vector3.Normalize(new Vector3(1, -1, 0)), 0f, 4.0 * MathF.Sqrt(2f) },
            // Through the diagonal of the top and bottom faces and a corner-to-corner diagonal.
            { "cube", Vector3.Normalize(new Vector3(1, 1, 0)), 0f, 4.0 * MathF.Sqrt(2f) },
            { "sphere", Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f)), 0.05f, double.NaN },
            // The equator is a ring of vertices: no triangle crosses, all touch.
            { "sphere", Vector3.UnitZ, 0f, double.NaN },
            // Parallel to the L's faces: an L-shaped, concave cap.
            { "lprism", Vector3.UnitZ, -0.5f, 3.0 },
            // Along the step: the lower bar's top face lies in the plane.
            { "lprism", Vector3.UnitY, -1f, 1.0 },
            { "lprism", -Vector3.UnitY, 1f, 1.0 },
            { "lprism", Vector3.Normalize(new Vector3(1, 1, 0.2f)), -1.6f, double.NaN },
            // Across a flat ring: the cap is a ring, an outline with a hole.
            { "ring", Vector3.UnitZ, -0.5f, ringArea },
            // Along the ring: two separate loops.
            { "ring", Vector3.UnitX, -0.2f, double.NaN },
            { "torus", Vector3.UnitZ, -0.13f, double.NaN },
            { "torus", Vector3.Normalize(new Vector3(1, 0.1f, 0)), -0.21f, double.NaN },
            { "torus", Vector3.Normalize(new Vector3(0.2f, 0.3f, 1f)), -0.05f, double.NaN },
            // A ring inside the hole of a bigger ring: two outlines, each with its own hole.
            { "rings", Vector3.UnitZ, -0.5f, ringArea + PolygonArea(24, 4f) - PolygonArea(24, 3f) },
        };
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Cut_ClosedMesh_GivesClosedHalvesThatAddUp(string shape, Vector3 normal, float distance, double capArea)
    {
        var mesh = Shape(shape);
        var plane = new Plane(normal, distance);
        Assert.Null(MeshMeasure.OpenEdge(mesh));

        Assert.True(new PlaneCutter().TryCut(mesh, plane, out var cut));

        Assert.Null(MeshMeasure.Fault(cut.Positive));
        Assert.Null(MeshMeasure.Fault(cut.Negative));
        Assert.Null(MeshMeasure.OpenEdge(cut.Positive));
        Assert.Null(MeshMeasure.OpenEdge(cut.Negative));

        var whole = MeshMeasure.Volume(mesh);
        var positive = MeshMeasure.Volume(cut.Positive);
        var negative = MeshMeasure.Volume(cut.Negative);
        Assert.True(positive > 0 && negative > 0, $"volumes {positive} and {negative}");
        Assert.Equal(whole, positive + negative, 1e-4 * whole);

        Assert.True(cut.CapArea > 0);
        Assert.Equal(MeshMeasure.Area(mesh) + 2 * cut.CapArea, MeshMeasure.Area(cut.Positive) + MeshMeasure.Area(cut.Negative), 1e-4 * MeshMeasure.Area(mesh));
        if (!double.IsNaN(capArea))
        {
            Assert.Equal(capArea, cut.CapArea, 1e-4 * capArea);
        }

        // The cap sub-mesh holds exactly the cut surface on each half.
        var capSubMesh = mesh.SubMeshCount;
        Assert.Equal(cut.CapArea, MeshMeasure.SubMeshArea(cut.Positive, capSubMesh), 1e-4 * cut.CapArea);
        Assert.Equal(cut.CapArea, MeshMeasure.SubMeshArea(cut.Negative, capSubMesh), 1e-4 * cut.CapArea);

        // Every vertex of each half lies on its side of the plane (up to a hair).
        var tolerance = 1e-4f;
        Assert.All(cut.Positive.Vertices, v => Assert.True(Plane.DotCoordinate(plane, v) >= -tolerance, $"{v} below the plane"));
        Assert.All(cut.Negative.Vertices, v => Assert.True(Plane.DotCoordinate(plane, v) <= tolerance, $"{v} above the plane"));

        // The middle of the cut lies on the plane.
        Assert.Equal(0f, Plane.DotCoordinate(plane, cut.CapCenter), 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Cut_Caps_FaceOutOfEachHalfWithPlanarUvs(string shape, Vector3 normal, float distance, double capArea)
    {
        _ = capArea;
        var mesh = Shape(shape);
        var plane = Plane.Normalize(new Plane(normal, distance));

        Assert.True(new PlaneCutter().TryCut(mesh, plane, out var cut));

        AssertCapFaces(cut.Positive, mesh.SubMeshCount, -plane.Normal);
        AssertCapFaces(cut.Negative, mesh.SubMeshCount, plane.Normal);
    }

    [Fact]
    public void Cut_CubeAcrossTheMiddle_CapCenterIsTheMiddleOfTheSquare()
    {
        Assert.True(new PlaneCutter().TryCut(TestMeshes.Cube(), new Plane(Vector3.UnitZ, -0.25f), out var cut));

        AssertNear(new Vector3(0, 0, 0.25f), cut.CapCenter);
        AssertNear(new Vector3(0, 0, 0.625f), cut.Positive.Bounds.Center);
        AssertNear(new Vector3(0, 0, -0.375f), cut.Negative.Bounds.Center);
    }

    [Fact]
    public void Cut_LPrismThroughBothArms_CapCenterIsTheCentroidOfTheLShape()
    {
        // The L's area centroid: bar 2 × 1 centred (1, 0.5), arm 1 × 1 centred (0.5, 1.5).
        var expected = new Vector3((2 * 1f + 0.5f) / 3f, (2 * 0.5f + 1.5f) / 3f, 0.5f);

        Assert.True(new PlaneCutter().TryCut(TestMeshes.LPrism(), new Plane(-Vector3.UnitZ, 0.5f), out var cut));

        AssertNear(expected, cut.CapCenter);
    }

    [Fact]
    public void Cut_HalfAgainIntoItsCapSubMesh_KeepsOneCrossSectionSubMesh()
    {
        var cutter = new PlaneCutter();
        var cube = TestMeshes.Cube();
        Assert.True(cutter.TryCut(cube, new Plane(Vector3.UnitZ, 0f), out var first));
        var capSubMesh = first.Positive.SubMeshCount - 1;

        Assert.True(cutter.TryCut(first.Positive, new Plane(Vector3.UnitX, 0f), capSubMesh, out var second));

        Assert.Equal(2, second.Positive.SubMeshCount);
        Assert.Equal(2, second.Negative.SubMeshCount);
        // The cap sub-mesh now holds half the first cap and the whole second one.
        Assert.Equal(2.0 + 2.0, MeshMeasure.SubMeshArea(second.Negative, 1), 1e-4);
        Assert.Null(MeshMeasure.OpenEdge(second.Negative));
        Assert.Equal(2.0, MeshMeasure.Volume(second.Negative), 1e-4);
    }

    [Fact]
    public void Cut_Repeatedly_SameCutterGivesTheSameHalvesAsAFreshOne()
    {
        var shared = new PlaneCutter();
        var sphere = TestMeshes.Sphere(24, 32);
        var plane = new Plane(Vector3.Normalize(new Vector3(1, 1, 1)), 0.1f);
        // Leave larger buffers and other state behind first.
        Assert.True(shared.TryCut(TestMeshes.Sphere(64, 64), new Plane(Vector3.UnitX, 0.3f), out _));
        Assert.True(shared.TryCut(TestMeshes.LPrism(), new Plane(Vector3.UnitY, -1f), out _));

        Assert.True(shared.TryCut(sphere, plane, out var reused));
        Assert.True(new PlaneCutter().TryCut(sphere, plane, out var fresh));

        Assert.Equal(fresh.Positive.Vertices, reused.Positive.Vertices);
        Assert.Equal(fresh.Negative.GetTriangles(1), reused.Negative.GetTriangles(1));
        Assert.Equal(fresh.CapArea, reused.CapArea);
    }

    [Fact]
    public void Cut_SubMeshes_StayApartAndTheCapComesLast()
    {
        var box = TestMeshes.Box(new Vector3(-1), new Vector3(1), facePairsAsSubMeshes: true);

        Assert.True(new PlaneCutter().TryCut(box, new Plane(Vector3.Normalize(new Vector3(0.2f, 0.1f, 1)), 0.1f), out var cut));

        Assert.Equal(4, cut.Positive.SubMeshCount);
        // The z faces (sub-mesh 2) are not crossed: the top face stays whole on the positive half.
        Assert.Equal(4.0, MeshMeasure.SubMeshArea(cut.Positive, 2), 1e-4);
        Assert.Equal(4.0, MeshMeasure.SubMeshArea(cut.Negative, 2), 1e-4);
        Assert.Equal(cut.CapArea, MeshMeasure.SubMeshArea(cut.Positive, 3), 1e-4);
        Assert.Null(MeshMeasure.OpenEdge(cut.Positive));
    }

    private static void AssertCapFaces(Mesh half, int capSubMesh, Vector3 outward)
    {
        var triangles = half.GetTriangles(capSubMesh);
        Assert.NotEmpty(triangles);
        for (var t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            Assert.Equal(outward, half.Normals[a]);
            var face = Vector3.Cross(half.Vertices[b] - half.Vertices[a], half.Vertices[c] - half.Vertices[a]);
            Assert.True(Vector3.Dot(face, outward) >= -1e-6f, $"cap triangle {t / 3} faces inwards");
        }

        // Planar UVs: distances on the cap are kept (one unit of UV per unit of length).
        var first = triangles[0];
        var second = triangles[1];
        var uvDistance = Vector2.Distance(half.Uvs[first], half.Uvs[second]);
        Assert.Equal(Vector3.Distance(half.Vertices[first], half.Vertices[second]), uvDistance, 1e-4f);
    }

    private static Mesh Shape(string name) => name switch
    {
        "cube" => TestMeshes.Cube(),
        "sphere" => TestMeshes.Sphere(16, 24),
        "lprism" => TestMeshes.LPrism(),
        "ring" => TestMeshes.Ring(1f, 2f, 1f, 24),
        "rings" => TestMeshes.Combine(TestMeshes.Ring(1f, 2f, 1f, 24), TestMeshes.Ring(3f, 4f, 1f, 24)),
        "torus" => TestMeshes.Torus(2f, 0.5f, 32, 16),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such test shape"),
    };

    private static double PolygonArea(int sides, float radius) => sides / 2.0 * Math.Sin(2 * Math.PI / sides) * radius * radius;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
