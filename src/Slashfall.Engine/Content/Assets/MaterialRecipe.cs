using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Content.Assets;

/// <summary>A material asset described as data; one record per file under "resources/Materials/".</summary>
public sealed class MaterialRecipe
{
    /// <summary>The asset name scenes use.</summary>
    public string name = "";

    public Color color = Color.White;

    public MaterialShading shading = MaterialShading.Lit;

    public MaterialBlend blend = MaterialBlend.Opaque;

    public bool doubleSided;

    /// <summary>Image of the main texture slot, a path under the content folder, or null.</summary>
    public string? mainTexture;

    public Vector2 mainTextureScale = Vector2.One;

    /// <summary>Builds a new material from the recipe.</summary>
    public Material Build() => new(name)
    {
        Color = color,
        Shading = shading,
        Blend = blend,
        DoubleSided = doubleSided,
        MainTexture = mainTexture,
        MainTextureScale = mainTextureScale,
    };
}
