/*
 * Checks how mesh recipes turn size, rotation, offset, taper and slots into geometry, judged by
 * the bounds and vertices of the built mesh. Most tests build a MeshRecipe or MeshPart in memory.
 * One goes the whole way from a JSON recipe through MeshAssets.Register and a scene load to the
 * two components that share the mesh.
 */
using System.Numerics;
using Slashfall.Engine.Content;
using Slashfall.Engine.Content.Assets;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Content.Assets;

public sealed class MeshAssetTests
{
    /// <summary>
    /// In the first case a height of 0.6 moved by -0.3 puts the top at y = 0, so the limb hangs
    /// from its origin.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.2f, 0.6f, 0.1f, 0f, -0.3f, 0f)]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f, 2f, 0f, 0f)]
    public void Recipe_SizesAndMovesTheShape_SoItsOriginIsThePivot(PrimitiveType shape, float sx, float sy, float sz, float ox, float oy, float oz)
    {
        var mesh = new MeshRecipe { name = "limb", shape = shape, size = new Vector3(sx, sy, sz), offset = new Vector3(ox, oy, oz) }.Build();

        Assert.Equal(new Vector3(ox, oy, oz), mesh.Bounds.Center);
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), mesh.Bounds.Size) < 1e-5f);
        // Unequal sizes must not leave the normals stretched; they are compared to four decimals.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal("limb", mesh.Name);
    }

    [Fact]
    public void Recipe_TurnsTheShapeBeforeMovingIt()
    {
        // Turned first, the 2 x 1 x 1 box becomes 1 x 2 x 1 and its centre lands on (1, 0, 0).
        // Moved first, the turn would carry the centre to (0, 1, 0).
        var mesh = new MeshRecipe { shape = PrimitiveType.Cube, size = new Vector3(2, 1, 1), rotation = new Vector3(0, 0, 90), offset = Vector3.UnitX }.Build();

        Assert.True(Vector3.Distance(new Vector3(1, 2, 1), mesh.Bounds.Size) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, mesh.Bounds.Center) < 1e-5f);
    }

    [Fact]
    public void SceneNamesARecipe_TheSharedMeshIsBuiltFromTheResourceFolder()
    {
        using var content = new ContentFixture();
        var name = "arm-" + content.Tag;
        content.Write($"resources/Meshes/{name}.json", $$"""{ "name": "{{name}}", "size": [0.1, 0.5, 0.1], "offset": [0, -0.25, 0] }""");
        content.Write("scenes/arm.scene.json", $$"""{ "objects": [ { "name": "A", "components": [ { "type": "MeshFilter", "mesh": "{{name}}" } ] }, { "name": "B", "components": [ { "type": "MeshFilter", "mesh": "{{name}}" } ] } ] }""");
        // Registering comes before the load, because the scene refers to the mesh only by name.
        MeshAssets.Register(content.Folder);
        var scene = new Scene();

        var result = content.Folder.LoadScene(scene, "arm");

        Assert.True(result.Succeeded, result.Error?.ToString());
        var a = scene.Find("A")!.GetComponent<MeshFilter>()!.mesh!;
        Assert.Same(a, scene.Find("B")!.GetComponent<MeshFilter>()!.mesh);
        Assert.Equal(new Vector3(0, -0.25f, 0), a.Bounds.Center);
    }

    [Fact]
    public void RecipeOfParts_PutsEachPartsTrianglesInItsSlot_AndKeepsThemInPlace()
    {
        // Slot 1 is left out on purpose: the submesh count follows the highest slot, 2 + 1 = 3,
        // and the gap stays as an empty submesh.
        var recipe = new MeshRecipe
        {
            name = "arm",
            parts =
            [
                new MeshPart { shape = PrimitiveType.Capsule, radius = 0.07f, height = 0.34f, offset = new Vector3(0, -0.14f, 0), slot = 0 },
                new MeshPart { shape = PrimitiveType.RoundedBox, size = new Vector3(0.1f, 0.12f, 0.1f), bevel = 0.04f, offset = new Vector3(0, -0.56f, 0), slot = 2 },
            ],
        };

        var mesh = recipe.Build();

        Assert.Equal("arm", mesh.Name);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(1));
        var hand = mesh.GetTriangles(2).Select(i => mesh.Vertices[i]).ToList();
        // The box spans -0.56 ± 0.06, hence -0.62 to -0.5.
        Assert.All(hand, v => Assert.InRange(v.Y, -0.62f - 1e-5f, -0.5f + 1e-5f));
        var sleeve = mesh.GetTriangles(0).Select(i => mesh.Vertices[i]).ToList();
        // The capsule's height includes its caps: -0.14 ± 0.17 gives -0.31 to 0.03.
        Assert.All(sleeve, v => Assert.InRange(v.Y, -0.31f - 1e-5f, 0.03f + 1e-5f));
        Assert.Equal(-0.62f, mesh.Bounds.Min.Y, 4);
    }

    [Fact]
    public void PartTaper_NarrowsTheTopAndLeavesTheBottom()
    {
        var mesh = new MeshPart { shape = PrimitiveType.Cube, size = new Vector3(1, 1, 1), taper = new Vector2(0.5f, 1f) }.Build();

        // The cube's faces lie at y = ±0.5, so 0.49 picks one face each. The X taper of 0.5 halves
        // the top's half-width from 0.5 to 0.25.
        var top = mesh.Vertices.Where(v => v.Y > 0.49f).Max(v => v.X);
        var bottom = mesh.Vertices.Where(v => v.Y < -0.49f).Max(v => v.X);
        Assert.Equal(0.25f, top, 5);
        Assert.Equal(0.5f, bottom, 5);
    }
}
