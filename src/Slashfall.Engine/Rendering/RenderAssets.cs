using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// Makes render assets nameable from content files: meshes "primitives/cube", "primitives/sphere",
/// "primitives/capsule", "primitives/cylinder", "primitives/plane" and "primitives/quad" (one shared
/// mesh per name), and materials "&lt;name&gt;" read from <c>materials/&lt;name&gt;.json</c> under a
/// content folder (see <see cref="MaterialFile"/>; one shared material per name and folder). A bad
/// material file is logged once and the name stays unresolved, so the scene that names it fails
/// to load with its own error.
/// </summary>
public static class RenderAssets
{
    public const string PrimitivePrefix = "primitives/";

    private static readonly object Gate = new();
    private static readonly HashSet<string> Folders = new(StringComparer.Ordinal);
    private static readonly Dictionary<PrimitiveType, Mesh> PrimitiveMeshes = [];
    private static bool _primitivesRegistered;

    /// <summary>Registers the primitive meshes and the materials of <paramref name="contentRoot"/> with the asset registry (once per folder).</summary>
    public static void Register(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        lock (Gate)
        {
            if (!_primitivesRegistered)
            {
                _primitivesRegistered = true;
                AssetRegistry.RegisterProvider<Mesh>(FindPrimitive);
            }

            if (Folders.Add(root))
            {
                AssetRegistry.RegisterProvider<Material>(new MaterialLibrary(root).Find);
            }
        }
    }

    /// <summary>The shared mesh for "primitives/&lt;type&gt;" (any letter case), or null for other names.</summary>
    public static Mesh? FindPrimitive(string name)
    {
        if (!name.StartsWith(PrimitivePrefix, StringComparison.Ordinal)
            || !Enum.TryParse<PrimitiveType>(name.AsSpan(PrimitivePrefix.Length), ignoreCase: true, out var type)
            || !Enum.IsDefined(type)
            || int.TryParse(name.AsSpan(PrimitivePrefix.Length), out _))
        {
            return null;
        }

        lock (Gate)
        {
            if (!PrimitiveMeshes.TryGetValue(type, out var mesh))
            {
                mesh = Primitives.MeshOf(type);
                PrimitiveMeshes[type] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>The materials of one content folder, read on first use and kept.</summary>
    private sealed class MaterialLibrary(string root)
    {
        private readonly Dictionary<string, Material?> _materials = new(StringComparer.Ordinal);

        public Material? Find(string name)
        {
            lock (_materials)
            {
                if (_materials.TryGetValue(name, out var known))
                {
                    return known;
                }

                var material = Load(name);
                _materials[name] = material;
                return material;
            }
        }

        private Material? Load(string name)
        {
            if (!ContentNames.IsValid(name))
            {
                return null;
            }

            var file = $"materials/{name}.json";
            var path = Path.Combine(root, file);
            if (!File.Exists(path))
            {
                return null;
            }

            try
            {
                return MaterialFile.Parse(File.ReadAllText(path), file, name);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                Log.Error(e is ContentException ? e.Message : $"{file}: $: could not read {path}: {e.Message}");
                return null;
            }
        }
    }
}
