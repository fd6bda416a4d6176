namespace Slashfall.Engine.Content;

/// <summary>
/// Named shared assets (meshes, materials, sprites, ...) that content files refer to by name: a
/// text value for a class-typed field is looked up here by the field's type. Assets are
/// registered one by one, or produced on demand by a provider for a type. Thread-safe; look-ups
/// happen while loading, never per frame.
/// </summary>
public static class AssetRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(Type Type, string Name), object> Assets = [];
    private static readonly List<(Type Type, Func<string, object?> Provide)> Providers = [];

    /// <summary>Registers (or replaces) the asset of type <typeparamref name="T"/> with this name.</summary>
    public static void Register<T>(string name, T asset)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        lock (Gate)
        {
            Assets[(typeof(T), name)] = asset;
        }
    }

    /// <summary>Adds a provider asked for names of type <typeparamref name="T"/> that were not registered; null means "not mine".</summary>
    public static void RegisterProvider<T>(Func<string, T?> provider)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(provider);
        lock (Gate)
        {
            Providers.Add((typeof(T), name => provider(name)));
        }
    }

    public static bool Unregister<T>(string name)
        where T : class
    {
        lock (Gate)
        {
            return Assets.Remove((typeof(T), name));
        }
    }

    /// <summary>The asset of type <typeparamref name="T"/> (or a subtype) with this name, or null.</summary>
    public static T? Find<T>(string name)
        where T : class => TryResolve(typeof(T), name, out var asset) ? (T)asset : null;

    /// <summary>
    /// Looks a name up for a field of <paramref name="type"/>: an asset registered under exactly that
    /// type, then one registered under a subtype, then the providers of that type or a subtype, in
    /// the order they were added.
    /// </summary>
    public static bool TryResolve(Type type, string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? asset)
    {
        (Type Type, Func<string, object?> Provide)[] providers;
        lock (Gate)
        {
            if (Assets.TryGetValue((type, name), out asset))
            {
                return true;
            }

            foreach (var ((registeredType, registeredName), value) in Assets)
            {
                if (registeredName == name && type.IsAssignableFrom(registeredType))
                {
                    asset = value;
                    return true;
                }
            }

            providers = Providers.Where(p => type.IsAssignableFrom(p.Type)).ToArray();
        }

        // Providers run outside the lock: one may well register what it builds.
        foreach (var (_, provide) in providers)
        {
            asset = provide(name);
            if (asset is not null)
            {
                return true;
            }
        }

        asset = null;
        return false;
    }
}
