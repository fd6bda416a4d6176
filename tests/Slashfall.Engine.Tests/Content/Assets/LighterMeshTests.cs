/*
 * Checks that round shapes can be rebuilt with fewer triangles while the reported deviation still
 * bounds how far the flat cells stray from the exact surface. Two tests call MeshPart.BuildLighter
 * directly, one of them against signed distance functions of the shapes. The other two write a
 * JSON recipe through ContentFixture, register its folder with MeshAssets and look the mesh up by
 * name in AssetRegistry, so registering has to come before the lookup.
 */
using System.Numerics;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Content.Assets;

public sealed class LighterMeshTests
{
    /// <summary>Middles of every triangle and of each of its edges: where flat cells stray furthest from a curve.</summary>
    private static IEnumerable<Vector3> SamplePoints(Mesh mesh)
    {
        var v = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            // Indices come in threes, one triple per triangle; the bound i + 2 keeps the last read
            // inside the array.
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                yield return (a + b + c) / 3f;
                yield return (a + b) * 0.5f;
                yield return (b + c) * 0.5f;
                yield return (a + c) * 0.5f;
            }
        }
    }

    /// <summary>
    /// Distances are negative inside the shape. In the capsule row 0.1 is half the height less the
    /// radius, 0.17 - 0.07, so clamping |Y| - 0.1 at zero measures from the core segment.
    /// </summary>
    public static TheoryData<string, MeshPart, Func<Vector3, float>, float> RoundShapes => new()
    {
        // Shape, the part, its exact surface as a signed distance, the deviation allowed.
        { "sphere", new MeshPart { shape = PrimitiveType.Sphere, radius = 0.1f, segments = 12 }, p => p.Length() - 0.1f, 0.012f },
        { "capsule", new MeshPart { shape = PrimitiveType.Capsule, radius = 0.07f, height = 0.34f, segments = 10 }, p => new Vector3(p.X, MathF.Max(MathF.Abs(p.Y) - 0.1f, 0f), p.Z).Length() - 0.07f, 0.01f },
        { "rounded box", new MeshPart { shape = PrimitiveType.RoundedBox, size = new Vector3(0.3f, 0.32f, 0.29f), bevel = 0.12f, segments = 12 }, RoundedBoxDistance(new Vector3(0.3f, 0.32f, 0.29f), 0.12f), 0.01f },
        { "rounded box, one step", new MeshPart { shape = PrimitiveType.RoundedBox, size = new Vector3(0.3f, 0.32f, 0.29f), bevel = 0.12f, segments = 12 }, RoundedBoxDistance(new Vector3(0.3f, 0.32f, 0.29f), 0.12f), 0.02f },
        { "thin rounded box", new MeshPart { shape = PrimitiveType.RoundedBox, size = new Vector3(0.09f, 0.026f, 0.03f), bevel = 0.01f, segments = 8 }, RoundedBoxDistance(new Vector3(0.09f, 0.026f, 0.03f), 0.01f), 0.003f },
        { "cylinder", new MeshPart { shape = PrimitiveType.Cylinder, radius = 0.5f, height = 1f, segments = 24 }, p => MathF.Max(new Vector2(p.X, p.Z).Length() - 0.5f, MathF.Abs(p.Y) - 0.5f), 0.02f },
    };

    private static Func<Vector3, float> RoundedBoxDistance(Vector3 size, float r)
    {
        // Half the size less the rounding radius: for 0.3 wide and 0.12 round, 0.15 - 0.12 = 0.03
        // on X.
        var inner = (size * 0.5f) - new Vector3(r);
        return p =>
        {
            // The box is symmetric about its centre, so Abs folds the eight corners into one.
            var q = Vector3.Abs(p) - inner;
            // The first term counts outside the inner box, the second only inside it. At (0.15, 0,
            // 0) on the first box q is (0.12, -0.04, -0.025), so 0.12 + 0 - 0.12 gives 0, on the
            // surface.
            return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - r;
        };
    }

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void BuildLighter_StaysWithinTheDeviationItReports_AndSavesTriangles(string shape, MeshPart part, Func<Vector3, float> surface, float allowed)
    {
        var full = part.Build();

        var lighter = part.BuildLighter(allowed, out var deviation);

        // The lighter mesh may not claim to be closer to the curve than the authored one.
        Assert.InRange(deviation, part.Deviation, allowed);
        Assert.True(lighter.TriangleCount < full.TriangleCount, $"{shape}: {lighter.TriangleCount} of {full.TriangleCount} triangles");
        // These shapes are convex, so flat cells cut inside them and distances run from -deviation
        // up to zero; 1e-5 absorbs float rounding.
        Assert.All(SamplePoints(lighter), p => Assert.InRange(surface(p), -deviation - 1e-5f, 1e-5f));
    }

    [Fact]
    public void BuildLighter_NoRoomToStray_KeepsTheAuthoredSegments()
    {
        var part = new MeshPart { shape = PrimitiveType.Sphere, radius = 0.1f, segments = 8 };

        var lighter = part.BuildLighter(0f, out var deviation);

        Assert.Equal(part.Build().TriangleCount, lighter.TriangleCount);
        Assert.Equal(part.Deviation, deviation);
        // Trying other segment counts must not write back to the part.
        Assert.Equal(8, part.segments);
    }

    [Fact]
    public void RecipeMesh_CarriesLighterVersions_EachStrayingFurtherWithFewerTriangles()
    {
        using var content = new ContentFixture();
        var name = "head-" + content.Tag;
        content.Write($"resources/Meshes/{name}.json", $$"""
            { "name": "{{name}}", "parts": [
              { "shape": "RoundedBox", "size": [0.3, 0.32, 0.29], "bevel": 0.12, "segments": 8, "slot": 0 },
              { "shape": "Sphere", "radius": 0.1, "segments": 16, "offset": [0.06, 0.03, 0.14], "slot": 1 } ] }
            """);
        MeshAssets.Register(content.Folder);

        var mesh = AssetRegistry.Find<Mesh>(name)!;

        Assert.NotNull(mesh.Lighter);
        Assert.Equal(0f, mesh.Deviation);
        // Each version is measured against the one just before it: after 1000 triangles the next
        // may have at most 850. A clone stands alone, without the chain.
        for (var m = mesh; m.Lighter is { } lighter; m = lighter)
        {
            Assert.True(lighter.TriangleCount <= m.TriangleCount * 0.85f);
            Assert.True(lighter.Deviation > m.Deviation);
            Assert.Equal(mesh.SubMeshCount, lighter.SubMeshCount);
            Assert.Null(lighter.Clone().Lighter);
        }
    }

    [Fact]
    public void RecipeMesh_OfFlatShapes_HasNoLighterVersion()
    {
        using var content = new ContentFixture();
        var name = "crate-" + content.Tag;
        content.Write($"resources/Meshes/{name}.json", $$"""{ "name": "{{name}}", "size": [0.6, 0.6, 0.6] }""");
        MeshAssets.Register(content.Folder);

        Assert.Null(AssetRegistry.Find<Mesh>(name)!.Lighter);
    }
}
