/*
 * Sorts .NET types by how their content values are read and remembers the answer for each type. Of
 * is the way in; on a type's first use it calls Classify, a chain of tests in which the first
 * match wins. The special cases therefore have to stay ahead of the general tests for structs and
 * classes at the end.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Content;

/// <summary>How a content value of a field type is read; worked out once per type.</summary>
internal enum FieldValueKind
{
    Unsupported,
    Bool,
    Integer,
    Single,
    Double,
    Decimal,
    Char,
    String,
    Enum,
    Nullable,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Reference,
    Template,
    Array,
    List,
    Composite,
    /// <summary>
    /// For interfaces, abstract classes and classes without a public parameterless constructor,
    /// which cannot be created and then filled field by field.
    /// </summary>
    AssetOnly,
}

internal static class FieldValueKinds
{
    /// <summary>
    /// Threads racing on a new type may both run Classify, which does not matter as the result
    /// depends on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldValueKind> Cache = new();

    public static FieldValueKind Of(Type type) => Cache.GetOrAdd(type, Classify);

    private static FieldValueKind Classify(Type type)
    {
        // Without this test int? would get as far as the struct test and count as Composite.
        if (Nullable.GetUnderlyingType(type) is not null)
        {
            return FieldValueKind.Nullable;
        }

        // Must precede the type code, which for an enum is that of its underlying type and would
        // give Integer.
        if (type.IsEnum)
        {
            return FieldValueKind.Enum;
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return FieldValueKind.Bool;
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                return FieldValueKind.Integer;
            case TypeCode.Single:
                return FieldValueKind.Single;
            case TypeCode.Double:
                return FieldValueKind.Double;
            case TypeCode.Decimal:
                return FieldValueKind.Decimal;
            case TypeCode.Char:
                return FieldValueKind.Char;
            case TypeCode.String:
                return FieldValueKind.String;
        }

        // These maths types are structs, so the last tests would take them for Composite.
        if (type == typeof(Vector2))
        {
            return FieldValueKind.Vector2;
        }

        if (type == typeof(Vector3))
        {
            return FieldValueKind.Vector3;
        }

        if (type == typeof(Vector4))
        {
            return FieldValueKind.Vector4;
        }

        if (type == typeof(Quaternion))
        {
            return FieldValueKind.Quaternion;
        }

        if (type == typeof(Color))
        {
            return FieldValueKind.Color;
        }

        // Covers derived classes too; tested early so that one with a parameterless constructor is
        // still a reference, not a Composite.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return FieldValueKind.Reference;
        }

        if (type == typeof(ObjectTemplate))
        {
            return FieldValueKind.Template;
        }

        if (type.IsArray)
        {
            // int[][] has rank 1 and passes as an array of arrays; int[,] has rank 2 and does not.
            return type.GetArrayRank() == 1 ? FieldValueKind.Array : FieldValueKind.Unsupported;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return FieldValueKind.List;
        }

        // Arrays and List<> are enumerable as well, so they must be handled before this. What
        // remains, such as Dictionary, IList<int> or a class derived from List<>, is refused.
        if (type == typeof(object) || typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type) || type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters)
        {
            return FieldValueKind.Unsupported;
        }

        if (type.IsValueType)
        {
            // The primitives still left here are the native-sized integers; other structs are read
            // by their fields.
            return type.IsPrimitive ? FieldValueKind.Unsupported : FieldValueKind.Composite;
        }

        return !type.IsAbstract && !type.IsInterface && type.GetConstructor(Type.EmptyTypes) is not null
            ? FieldValueKind.Composite
            : FieldValueKind.AssetOnly;
    }
}
