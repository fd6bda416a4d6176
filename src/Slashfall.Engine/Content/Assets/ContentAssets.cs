using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Content.Assets;

/// <summary>
/// Makes the mesh and material assets a content folder describes ("resources/Meshes/",
/// "resources/Materials/") known to <see cref="AssetRegistry"/> by name, so scenes can name them.
/// </summary>
public static class ContentAssets
{
    public const string MeshFolder = "Meshes";
    public const string MaterialFolder = "Materials";

    /// <summary>Builds and registers every described asset; returns how many were registered. A recipe without a name is skipped with an error.</summary>
    public static int Register(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var count = 0;
        foreach (var recipe in content.LoadAll<MeshRecipe>(MeshFolder))
        {
            if (Named(recipe.name, MeshFolder))
            {
                AssetRegistry.Register(recipe.name, recipe.Build());
                count++;
            }
        }

        foreach (var recipe in content.LoadAll<MaterialRecipe>(MaterialFolder))
        {
            if (Named(recipe.name, MaterialFolder))
            {
                AssetRegistry.Register(recipe.name, recipe.Build());
                count++;
            }
        }

        return count;
    }

    private static bool Named(string name, string folder)
    {
        if (!string.IsNullOrEmpty(name))
        {
            return true;
        }

        Log.Error($"{ContentFolder.ResourcesDirectory}/{folder}: a recipe has no \"name\"; skipped");
        return false;
    }
}
