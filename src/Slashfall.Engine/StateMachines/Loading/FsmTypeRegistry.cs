using System.Collections.Concurrent;
using System.Reflection;
using Slashfall.Engine.StateMachines.Actions;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.StateMachines.Loading;

/// <summary>
/// Finds action and component types by the names machine files use: the simple class name
/// ("Wait", "HeroKnife") or the full name when two types share a simple name. Looked up once per
/// name and kept; the game's assemblies are searched as they are loaded.
/// </summary>
public static class FsmTypeRegistry
{
    private static readonly ConcurrentDictionary<(Type Base, string Name), Type?> Cache = new();
    private static readonly ConcurrentDictionary<Assembly, byte> Registered = new();

    /// <summary>Makes sure the types of <paramref name="assembly"/> can be found (the game calls this at start-up).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (Registered.TryAdd(assembly, 0))
        {
            // A name that failed before may now be found.
            foreach (var key in Cache.Where(pair => pair.Value is null).Select(pair => pair.Key).ToList())
            {
                Cache.TryRemove(key, out _);
            }
        }
    }

    /// <summary>The non-abstract action type of this name; throws when two types share it.</summary>
    public static Type? FindAction(string name) => Find(typeof(FsmAction), name);

    /// <summary>The component type of this name; throws when two types share it.</summary>
    public static Type? FindComponent(string name) => Find(typeof(Component), name);

    private static Type? Find(Type baseType, string name) =>
        Cache.GetOrAdd((baseType, name), static key => Search(key.Base, key.Name));

    private static Type? Search(Type baseType, string name)
    {
        Type? found = null;
        foreach (var assembly in Assemblies())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || !baseType.IsAssignableFrom(type) || (type.Name != name && type.FullName != name && FileName(type) != name))
                {
                    continue;
                }

                if (type.FullName == name)
                {
                    return type;
                }

                if (found is not null && found != type)
                {
                    throw new AmbiguousMatchException($"\"{name}\" names both {found.FullName} and {type.FullName}; use the full name");
                }

                found = type;
            }
        }

        return found;
    }

    /// <summary>The name files use for an action type when its class name cannot be that name.</summary>
    private static string? FileName(Type type) => type.GetCustomAttribute<FsmActionNameAttribute>()?.Name;

    /// <summary>The name machine files use for <paramref name="actionType"/>.</summary>
    public static string NameOf(Type actionType)
    {
        ArgumentNullException.ThrowIfNull(actionType);
        return FileName(actionType) ?? actionType.Name;
    }

    /// <summary>Every action type of <paramref name="assembly"/> a machine file can name, by file name (for the action catalogue).</summary>
    public static IReadOnlyList<Type> ActionsIn(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return [.. LoadableTypes(assembly)
            .Where(t => !t.IsAbstract && typeof(FsmAction).IsAssignableFrom(t))
            .OrderBy(NameOf, StringComparer.Ordinal)];
    }

    private static IEnumerable<Assembly> Assemblies()
    {
        var seen = new HashSet<Assembly>();
        foreach (var assembly in Registered.Keys.Concat(AppDomain.CurrentDomain.GetAssemblies()))
        {
            if (seen.Add(assembly) && References(assembly))
            {
                yield return assembly;
            }
        }

        // Assemblies referenced by the program but not loaded yet (no type of theirs touched so far).
        if (Assembly.GetEntryAssembly() is { } entry)
        {
            foreach (var reference in entry.GetReferencedAssemblies())
            {
                Assembly? loaded = null;
                try
                {
                    loaded = Assembly.Load(reference);
                }
                catch (IOException)
                {
                }
                catch (BadImageFormatException)
                {
                }

                if (loaded is not null && seen.Add(loaded) && References(loaded))
                {
                    yield return loaded;
                }
            }
        }
    }

    private static bool References(Assembly assembly)
    {
        var engine = typeof(FsmAction).Assembly;
        return assembly == engine || assembly.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);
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
}
