using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine;

/// <summary>
/// Public parameterless operations of a type looked up by name ("called by name" from scene data),
/// compiled to a delegate once per type and name.
/// </summary>
public static class OperationCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Cache = new();

    /// <summary>The operation, or null (logged once) when the type has no public parameterless method of that name.</summary>
    public static Action<object>? Resolve(Type type, string name) => Cache.GetOrAdd((type, name), static key => Compile(key.Item1, key.Item2));

    private static Action<object>? Compile(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is null)
        {
            Log.Error($"{type.Name} has no public operation {name}() to call");
            return null;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var call = Expression.Call(Expression.Convert(target, type), method);
        return Expression.Lambda<Action<object>>(call, target).Compile();
    }
}
