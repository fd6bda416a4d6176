using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Content.Assets;

/// <summary>
/// Makes the meshes a content folder describes as <see cref="MeshRecipe"/> records (under
/// "resources/Meshes/") nameable from content files by their recipe's name. Each mesh is built on
/// first use and shared by every holder, like the primitive meshes.
/// </summary>
public static class MeshAssets
{
    public const string Folder = "Meshes";

    private static readonly object Gate = new();
    private static readonly HashSet<string> Roots = new(StringComparer.Ordinal);

    /// <summary>Registers the meshes of <paramref name="content"/> with the asset registry (once per folder).</summary>
    public static void Register(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        lock (Gate)
        {
            if (Roots.Add(Path.GetFullPath(content.Root)))
            {
                AssetRegistry.RegisterProvider<Mesh>(new Library(content).Find);
            }
        }
    }

    private sealed class Library(ContentFolder content)
    {
        private readonly Dictionary<string, Mesh> _built = new(StringComparer.Ordinal);
        private Dictionary<string, MeshRecipe>? _recipes;

        public Mesh? Find(string name)
        {
            lock (_built)
            {
                if (_built.TryGetValue(name, out var mesh))
                {
                    return mesh;
                }

                _recipes ??= ReadRecipes();
                if (!_recipes.TryGetValue(name, out var recipe))
                {
                    return null;
                }

                mesh = recipe.Build();
                _built[name] = mesh;
                return mesh;
            }
        }

        private Dictionary<string, MeshRecipe> ReadRecipes()
        {
            var recipes = new Dictionary<string, MeshRecipe>(StringComparer.Ordinal);
            foreach (var recipe in content.LoadAll<MeshRecipe>(Folder))
            {
                if (string.IsNullOrEmpty(recipe.name))
                {
                    Log.Error($"{ContentFolder.ResourcesDirectory}/{Folder}: a mesh recipe has no \"name\"; skipped");
                }
                else if (!recipes.TryAdd(recipe.name, recipe))
                {
                    Log.Error($"{ContentFolder.ResourcesDirectory}/{Folder}: two mesh recipes are named \"{recipe.name}\"; the first is used");
                }
            }

            return recipes;
        }
    }
}
