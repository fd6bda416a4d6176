using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine;

/// <summary>
/// Public operations of a type (without arguments, or with one) looked up by name ("called by name" from scene data),
/// compiled to a delegate once per type and name.
/// </summary>
public static class OperationCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Cache = new();

    /// <summary>The operation, or null (logged once) when the type has no public parameterless method of that name.</summary>
    public static Action<object>? Resolve(Type type, string name) => Cache.GetOrAdd((type, name), static key => Compile(key.Item1, key.Item2));

    /// <summary>The public operation of that name taking one <typeparamref name="T"/>, or null (logged once) when there is none.</summary>
    public static Action<object, T>? Resolve<T>(Type type, string name) => OneArgument<T>.Cache.GetOrAdd((type, name), static key => Compile<T>(key.Item1, key.Item2));

    private static class OneArgument<T>
    {
        public static readonly ConcurrentDictionary<(Type, string), Action<object, T>?> Cache = new();
    }

    private static Action<object, T>? Compile<T>(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(T)]);
        if (method is null)
        {
            Log.Error($"{type.Name} has no public operation {name}({typeof(T).Name}) to call");
            return null;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(T), "argument");
        var call = Expression.Call(Expression.Convert(target, type), method, argument);
        return Expression.Lambda<Action<object, T>>(call, target, argument).Compile();
    }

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
