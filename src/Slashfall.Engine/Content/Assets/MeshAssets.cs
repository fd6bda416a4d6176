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

    // Lighter versions may stray 1/400, 1/200 ... 1/12.5 of the mesh's size from the round shape.
    private const float FirstLighterDeviation = 1f / 400f;
    private const int LighterSteps = 6;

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
                AddLighter(mesh, recipe);
                _built[name] = mesh;
                return mesh;
            }
        }

        /// <summary>
        /// Hangs lighter versions of the recipe's mesh under it, each allowed to stray twice as far as
        /// the one before; one is kept only where it saves a good share of the triangles.
        /// </summary>
        private static void AddLighter(Mesh mesh, MeshRecipe recipe)
        {
            var size = mesh.Bounds.Size;
            var extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            var heavier = mesh;
            for (var step = 1; step <= LighterSteps; step++)
            {
                var lighter = recipe.BuildLighter(extent * FirstLighterDeviation * (1 << (step - 1)));
                if (lighter.TriangleCount <= heavier.TriangleCount * 0.85f)
                {
                    lighter.Name = $"{mesh.Name} (lighter {step})";
                    heavier.Lighter = lighter;
                    heavier = lighter;
                }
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
