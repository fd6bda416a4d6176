/*
 * Checks who owns material state: which values a material keeps per slot or property, and which
 * changes stay private to a copy. The first tests work on materials alone; the later ones build
 * cubes in a scene and compare references, because sharing or copying shows only in object
 * identity. The rule they guard is that a shared asset never changes through one renderer's own
 * material.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void TextureSlots_ScaleAndOffset_AreKeptPerSlotWithNeutralDefaults()
    {
        var material = new Material("beam");

        material.SetTextureScale("_MainTex", new Vector2(6f, 1f));
        material.SetTextureScale("_Noise", new Vector2(1.5f, 1f));
        material.SetTextureOffset("_Noise", new Vector2(0.25f, 0f));

        Assert.Equal(new Vector2(6f, 1f), material.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(1.5f, 1f), material.GetTextureScale("_Noise"));
        Assert.Equal(Vector2.Zero, material.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0f), material.GetTextureOffset("_Noise"));
        // A slot nobody touched answers with scale one and offset zero, which leave texture
        // coordinates as they are, so callers need no check for missing slots.
        Assert.Equal(Vector2.One, material.GetTextureScale("_Unset"));
        // Setting scale and offset creates no image: the slot still has no texture.
        Assert.Null(material.GetTexture("_Noise"));
    }

    [Fact]
    public void CopyConstructor_ChangesToTheCopy_LeaveTheSourceAlone()
    {
        var source = new Material("trail") { MainTexture = "textures/a.png", Blend = MaterialBlend.Additive };
        source.SetColor("Color_8F0C0815", Color.Red);
        source.SetTextureScale("_MainTex", new Vector2(2f, 2f));

        // The copy then changes a colour, a slot scale and a texture, since sharing any one of the
        // stores behind them would leak into the source.
        var copy = new Material(source);
        copy.SetColor("Color_8F0C0815", Color.Blue);
        copy.SetTextureScale("_MainTex", new Vector2(3f, 3f));
        copy.MainTexture = "textures/b.png";

        Assert.Equal(Color.Red, source.GetColor("Color_8F0C0815"));
        Assert.Equal(new Vector2(2f, 2f), source.GetTextureScale("_MainTex"));
        Assert.Equal("textures/a.png", source.MainTexture);
        Assert.Equal(MaterialBlend.Additive, copy.Blend);
    }

    [Fact]
    public void MainColorProperty_NamesTheTintingProperty_AndKeepsTheColourWhenNew()
    {
        var material = new Material { Color = Color.Green };

        // The new name has no value yet, so it takes over the current green; otherwise renaming
        // would change how the material looks.
        material.MainColorProperty = "Color_AF2E1BB";
        Assert.Equal(Color.Green, material.Color);

        material.SetColor("Color_AF2E1BB", Color.Red);
        Assert.Equal(Color.Red, material.Color);
        // The old property keeps its own value once another one does the tinting. A property never
        // set reads as clear.
        Assert.Equal(Color.Green, material.GetColor("_Color"));
        Assert.Equal(Color.Clear, material.GetColor("_NeverSet"));
    }

    [Fact]
    public void RendererMaterial_IsAnOwnCopyMadeOnce_SharedAssetUntouched()
    {
        var scene = new Scene();
        var shared = new Material("shared") { Color = Color.White };
        var a = Primitives.CreateObject(scene, PrimitiveType.Cube, "a", shared).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject(scene, PrimitiveType.Cube, "b", shared).GetComponent<MeshRenderer>()!;

        // The first read makes the copy and puts it in the renderer's slot, which is why
        // SharedMaterial returns the copy as well from then on. The other cube still holds the
        // shared asset.
        var own = a.Material!;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void SceneCopy_SharesMaterialAssetsAndMesh_ButNotTheSlotList()
    {
        var scene = new Scene();
        var shared = new Material("shared");
        var original = Primitives.CreateObject(scene, PrimitiveType.Cube, "a", shared);

        var copy = scene.Instantiate(original);
        var copyRenderer = copy.GetComponent<MeshRenderer>()!;
        // Replacing the slot in the copy would also change the original if both used one list.
        copyRenderer.SharedMaterial = new Material("other");

        Assert.Same(original.GetComponent<MeshFilter>()!.mesh, copy.GetComponent<MeshFilter>()!.mesh);
        Assert.Same(shared, original.GetComponent<MeshRenderer>()!.SharedMaterial);
    }
}
