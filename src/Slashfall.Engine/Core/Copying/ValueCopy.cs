/*
 * Chooses and runs the copy of one field value by its declared type. The non-generic class sorts a
 * type into a kind; the generic class turns that kind, once per closed type, into a delegate held
 * in a static field. Callers either read that delegate directly or embed a read of it in an
 * expression tree. Collections fetch their element type's delegate when a copy runs, so nested
 * types work by chaining: an int[][] copies each row through the int[] copier, which block-copies
 * the numbers.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Slashfall.Engine;

/// <summary>
/// How one value of a scene-set field is copied: scene references are re-pointed, lists and arrays
/// get new storage, [SceneData] classes are copied deeply, everything else (numbers, text, structs,
/// shared assets such as meshes and materials) is taken as it is.
/// </summary>
internal static class ValueCopy
{
    public static bool IsIdentity(Type type) => Kind(type) == CopyKind.Identity;

    public static Expression CopierExpression(Type type) =>
        Expression.Field(null, typeof(ValueCopy<>).MakeGenericType(type).GetField(nameof(ValueCopy<object>.Copy))!);

    /// <summary>
    /// The tests run in order and the first match wins, so an EngineObject type is re-pointed even
    /// if it also carries the attribute. Only the declared type counts: a list held in a field
    /// declared as object is Identity and stays shared.
    /// </summary>
    internal static CopyKind Kind(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return CopyKind.SceneReference;
        }

        // Arrays of higher rank, such as int[,], fall through to Identity, so source and copy
        // share them.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return CopyKind.Array;
        }

        // Matches List<> itself; a class derived from it goes on to the attribute test below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CopyKind.List;
        }

        if (type.IsClass && type != typeof(string) && type.GetCustomAttribute<SceneDataAttribute>() is not null)
        {
            return CopyKind.Deep;
        }

        return CopyKind.Identity;
    }

    internal enum CopyKind
    {
        Identity,
        SceneReference,
        Array,
        List,
        Deep,
    }
}

/// <summary>The compiled copier for values of type <typeparamref name="T"/>.</summary>
internal static class ValueCopy<T>
{
    public static readonly Func<T, CopyContext, T> Copy = Build();

    // Asked for every list and array copied: worked out once, as the kind's attribute look-up is reflection.
    private static readonly bool ElementsAreIdentity = ElementType(typeof(T)) is { } element && ValueCopy.IsIdentity(element);

    private static Func<T, CopyContext, T> Build()
    {
        var type = typeof(T);
        switch (ValueCopy.Kind(type))
        {
            case ValueCopy.CopyKind.SceneReference:
                return static (value, context) => (T)(object)context.Map((EngineObject?)(object?)value)!;
            case ValueCopy.CopyKind.Array:
                // The reflection cost is paid once, here; later copies are plain delegate calls.
                return typeof(ValueCopy<T>).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(type.GetElementType()!).CreateDelegate<Func<T, CopyContext, T>>();
            case ValueCopy.CopyKind.List:
                return typeof(ValueCopy<T>).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(type.GetGenericArguments()[0]).CreateDelegate<Func<T, CopyContext, T>>();
            case ValueCopy.CopyKind.Deep:
                return static (value, context) =>
                {
                    if (value is null)
                    {
                        return value!;
                    }

                    // Uses the value's runtime type, so a subclass instance held in a base-typed
                    // field keeps its type and its own field plan.
                    var copy = ComponentFactory.CreateObject(value.GetType());
                    FieldPlan.For(value.GetType()).Copy(value, copy, context);
                    return (T)copy;
                };
            default:
                return static (value, _) => value;
        }
    }

    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static TElement[]? CopyArray<TElement>(TElement[]? source, CopyContext context)
    {
        if (source is null)
        {
            return null;
        }

        var copy = new TElement[source.Length];
        if (ElementsAreIdentity)
        {
            Array.Copy(source, copy, source.Length);
            return copy;
        }

        // Looked up here and not in Build, so a type that contains a list of itself can still
        // build its copier.
        var element = ValueCopy<TElement>.Copy;
        for (var i = 0; i < source.Length; i++)
        {
            copy[i] = element(source[i], context);
        }

        return copy;
    }

    private static List<TElement>? CopyList<TElement>(List<TElement>? source, CopyContext context)
    {
        if (source is null)
        {
            return null;
        }

        // Sized to the source's count, so adding the items never regrows the storage.
        var copy = new List<TElement>(source.Count);
        if (ElementsAreIdentity)
        {
            copy.AddRange(source);
            return copy;
        }

        var element = ValueCopy<TElement>.Copy;
        foreach (var item in source)
        {
            copy.Add(element(item, context));
        }

        return copy;
    }
}
