/*
 * Compiles a constructor call the first time a type is requested and reuses the delegate
 * afterwards. Creation runs no lifecycle hooks.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Slashfall.Engine;

/// <summary>Creates components and scene-data objects by type through constructors compiled once per type.</summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Func<object>> Constructors = new();

    public static Component Create(Type type) => (Component)CreateObject(type);

    public static object CreateObject(Type type) => Constructors.GetOrAdd(type, Compile)();

    private static Func<object> Compile(Type type)
    {
        // Structs pass without a declared constructor because Expression.New can build their
        // default value; the conversion below then boxes it.
        if (type.GetConstructor(Type.EmptyTypes) is null && !type.IsValueType)
        {
            throw new InvalidOperationException($"{type.FullName} needs a public parameterless constructor");
        }

        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
    }
}
