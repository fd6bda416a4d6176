using System.Reflection;

namespace Slashfall.Engine.Content;

/// <summary>
/// Component types by name, for scene files: every concrete <see cref="Component"/> subclass in the
/// loaded assemblies, keyed by its short name ("Rigidbody") and its full name
/// ("Slashfall.Engine.Physics.Rigidbody"; nested types also with '.' for '+'). Assemblies are
/// scanned once; a miss rescans only assemblies loaded since, after loading the ones the program
/// references, so a scene can name a game component before any code has touched its assembly.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];
    private static bool _referencesLoaded;

    /// <summary>Adds a type by hand (one made at run time, or in an assembly loaded unusually).</summary>
    public static void Register(Type type)
    {
        if (!IsLoadable(type))
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        }

        lock (Gate)
        {
            Add(type);
        }
    }

    /// <summary>The type with this short or full name, or null with the reason (unknown, or which types share the name).</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (Gate)
        {
            if (!TryLookUp(name, out var type, out problem))
            {
                ScanNewAssemblies();
                if (!TryLookUp(name, out type, out problem) && !_referencesLoaded)
                {
                    _referencesLoaded = true;
                    LoadReferencedAssemblies();
                    ScanNewAssemblies();
                    TryLookUp(name, out type, out problem);
                }
            }

            return type;
        }
    }

    private static bool TryLookUp(string name, out Type? type, out string? problem)
    {
        if (Scanned.Count == 0)
        {
            ScanNewAssemblies();
        }

        type = null;
        if (!ByName.TryGetValue(name, out var types))
        {
            problem = $"unknown component type \"{name}\"";
            return false;
        }

        if (types.Count > 1)
        {
            problem = $"component type name \"{name}\" is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}; use the full name";
            return true;
        }

        problem = null;
        type = types[0];
        return true;
    }

    private static void ScanNewAssemblies()
    {
        var engine = typeof(Component).Assembly;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(assembly) || assembly.IsDynamic)
            {
                continue;
            }

            // Only the engine and what is built on it can hold components.
            if (assembly != engine && !References(assembly, engine))
            {
                continue;
            }

            foreach (var type in LoadableTypes(assembly))
            {
                if (IsLoadable(type))
                {
                    Add(type);
                }
            }
        }
    }

    private static void LoadReferencedAssemblies()
    {
        var entry = Assembly.GetEntryAssembly();
        if (entry is null)
        {
            return;
        }

        var engineName = typeof(Component).Assembly.GetName().Name;
        var pending = new Queue<Assembly>([entry]);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (pending.Count > 0)
        {
            foreach (var reference in pending.Dequeue().GetReferencedAssemblies())
            {
                if (reference.Name is null || !seen.Add(reference.Name) || reference.Name.StartsWith("System", StringComparison.Ordinal) || reference.Name.StartsWith("Microsoft", StringComparison.Ordinal))
                {
                    continue;
                }

                try
                {
                    var loaded = Assembly.Load(reference);
                    if (loaded.GetName().Name == engineName || References(loaded, typeof(Component).Assembly))
                    {
                        pending.Enqueue(loaded);
                    }
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference the program never needs at run time; nothing of ours lives there.
                }
            }
        }
    }

    private static bool References(Assembly assembly, Assembly target)
    {
        var name = target.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == name);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }

    private static bool IsLoadable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters && type != typeof(Transform);

    private static void Add(Type type)
    {
        AddName(type.Name, type);
        if (type.FullName is { } full)
        {
            AddName(full, type);
            if (full.Contains('+', StringComparison.Ordinal))
            {
                AddName(full.Replace('+', '.'), type);
            }
        }
    }

    private static void AddName(string name, Type type)
    {
        if (!ByName.TryGetValue(name, out var types))
        {
            ByName[name] = types = [];
        }

        if (!types.Contains(type))
        {
            types.Add(type);
        }
    }
}
