/*
 * Covers reading materials from JSON text and finding them by name. The parsing tests hand text, a
 * file path and a material name straight to the parser and look at the resulting settings, or at
 * the path and position named in the error. The last test goes through the disk: it writes files
 * into a temporary folder, registers that folder, and only then looks assets up, as the registry
 * needs the root first.
 */
using System.Numerics;
using Slashfall.Engine.Content;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Rendering;

public sealed class MaterialFileTests
{
    [Fact]
    public void FullFile_SetsEverySetting()
    {
        // The text holds a comment and trailing commas on purpose, neither of which strict JSON
        // allows, so the parser must be set to accept both.
        var material = MaterialFile.Parse(
            """
            {
              // the beam of a laser obstacle
              "shading": "Unlit", "blend": "Additive", "doubleSided": true,
              "colors": { "Color_8F0C0815": "#ff000080" },
              "colorProperty": "Color_8F0C0815",
              "floats": { "_Speed": 2.5 },
              "textures": {
                "_MainTex": { "image": "textures/beam.png", "scale": [6, 1] },
                "_Noise": { "image": "textures/noise.png", "scale": [1.5, 1], "offset": [0.25, 0] },
              },
            }
            """,
            "materials/beam.json",
            "beam");

        Assert.Equal("beam", material.Name);
        Assert.Equal(MaterialShading.Unlit, material.Shading);
        Assert.Equal(MaterialBlend.Additive, material.Blend);
        Assert.True(material.DoubleSided);
        // The last two hex digits are alpha: 80 is 128, hence 128/255 and not exactly one half.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), material.Color);
        Assert.Equal(2.5f, material.GetFloat("_Speed"));
        // The main texture and its scale are read from the slot called _MainTex, and the main
        // colour from the property the file names in colorProperty.
        Assert.Equal("textures/beam.png", material.MainTexture);
        Assert.Equal(new Vector2(6f, 1f), material.MainTextureScale);
        Assert.Equal(new Vector2(0.25f, 0f), material.GetTextureOffset("_Noise"));
    }

    [Fact]
    public void EmptyObject_GivesALitWhiteOpaqueMaterial()
    {
        var material = MaterialFile.Parse("{}", "materials/plain.json", "plain");

        Assert.Equal(MaterialShading.Lit, material.Shading);
        Assert.Equal(MaterialBlend.Opaque, material.Blend);
        Assert.Equal(Color.White, material.Color);
        Assert.Null(material.MainTexture);
    }

    /// <summary>
    /// Each expected text is only a part of the message. Wrong values are located by their JSON
    /// path, such as $.textures._MainTex.scale, while broken syntax, like the stray x after the
    /// last brace, has no such path and is located by line.
    /// </summary>
    [Theory]
    [InlineData("""{"shading": "Shiny"}""", "materials/m.json: $.shading: expected one of Lit, Unlit, got \"Shiny\"")]
    [InlineData("""{"color": [1, 0]}""", "$.color: expected a colour")]
    [InlineData("""{"color": "#12345"}""", "$.color: expected a colour")]
    [InlineData("""{"glow": 1}""", "$.glow: unknown material key")]
    [InlineData("""{"textures": {"_MainTex": {"image": 3}}}""", "$.textures._MainTex.image: expected an image path")]
    [InlineData("""{"textures": {"_MainTex": {"scale": [1]}}}""", "$.textures._MainTex.scale: expected [x, y] (2 numbers), got an array of 1")]
    [InlineData("""{"textures": {"_MainTex": {"tiling": [1, 1]}}}""", "$.textures._MainTex.tiling: unknown texture slot key")]
    [InlineData("""{"doubleSided": "yes"}""", "$.doubleSided: expected true or false")]
    [InlineData("""[1]""", "materials/m.json: $: expected a material object")]
    [InlineData("""{"color": [1, 1, 1],}x""", "materials/m.json: line 1")]
    public void BadFile_SaysWhereAndWhat(string json, string expected)
    {
        var error = Assert.Throws<ContentException>(() => MaterialFile.Parse(json, "materials/m.json", "m"));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void RenderAssets_NameMaterialsAndPrimitiveMeshesForContentFiles()
    {
        // A fresh folder for each run keeps parallel or aborted runs apart; the finally block
        // removes it even when an assertion fails.
        var root = Directory.CreateTempSubdirectory("slashfall-materials-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "materials", "props"));
            File.WriteAllText(Path.Combine(root, "materials", "props", "crate.json"), """{"color": [0.5, 0.25, 0]}""");
            File.WriteAllText(Path.Combine(root, "materials", "broken.json"), """{"color": "brown"}""");
            RenderAssets.Register(root);

            // The lookup name is the path below the materials folder, without its extension.
            var crate = AssetRegistry.Find<Material>("props/crate");
            Assert.NotNull(crate);
            // A second lookup must hand back the same instance, so users of one name share one
            // material.
            Assert.Same(crate, AssetRegistry.Find<Material>("props/crate"));
            Assert.Equal(new Color(0.5f, 0.25f, 0f), crate.Color);
            // A file that fails to parse yields null here instead of the exception that direct
            // parsing throws.
            Assert.Null(AssetRegistry.Find<Material>("broken"));
            Assert.Null(AssetRegistry.Find<Material>("../escape"));

            var cube = AssetRegistry.Find<Mesh>("primitives/cube");
            Assert.NotNull(cube);
            // Primitive names ignore case, and both spellings lead to one shared mesh.
            Assert.Same(cube, AssetRegistry.Find<Mesh>("primitives/Cube"));
            // Six faces with four corners each: corners are not shared between faces.
            Assert.Equal(24, cube.VertexCount);
            // Enum parsing in .NET accepts numbers as well as names, so a numeric name has to be
            // turned down separately.
            Assert.Null(AssetRegistry.Find<Mesh>("primitives/3"));
            Assert.Null(AssetRegistry.Find<Mesh>("primitives/teapot"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
