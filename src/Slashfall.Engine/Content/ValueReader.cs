/*
 * Turns parsed JSON into boxed .NET values, choosing a reader by the kind FieldValueKinds gives
 * the declared type. Populate walks an object's properties, SetField matches each one to a planned
 * field, and Read produces the value, calling back into itself or Populate for nested objects,
 * arrays and lists. The path grows with each level, so a fault deep in a structure names the exact
 * element. Reading stops at the first fault, leaving the fields set before it as written.
 */
using System.Collections;
using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>
/// Reads one JSON value as a value of a field's type, and fills objects field by field through
/// their <see cref="FieldPlan"/> (the same plan copying uses). Every fault names the JSON path and
/// what was expected there.
/// </summary>
internal static partial class ValueReader
{
    /// <summary>
    /// The declared type decides what JSON is accepted, with no conversion between kinds: the text
    /// "true" fails for a bool field. A nullable type passes null through and otherwise reads its
    /// underlying type at the same path, which works because a boxed nullable is just the boxed
    /// underlying value.
    /// </summary>
    public static object? Read(JsonElement json, Type type, string path, ReadContext context) => FieldValueKinds.Of(type) switch
    {
        FieldValueKind.Bool => json.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Expected(context, path, "true or false", json),
        },
        FieldValueKind.Integer => ReadInteger(json, type, path, context),
        FieldValueKind.Single => ReadFloat(json, path, context),
        FieldValueKind.Double => ReadDouble(json, path, context),
        FieldValueKind.Decimal => json.ValueKind == JsonValueKind.Number && json.TryGetDecimal(out var d) ? d : throw Expected(context, path, "a number", json),
        FieldValueKind.Char => json.ValueKind == JsonValueKind.String && json.GetString() is { Length: 1 } c ? c[0] : throw Expected(context, path, "a text of one character", json),
        FieldValueKind.String => json.ValueKind switch
        {
            JsonValueKind.String => json.GetString(),
            JsonValueKind.Null => null,
            _ => throw Expected(context, path, "a text", json),
        },
        FieldValueKind.Enum => ReadEnum(json, type, path, context),
        FieldValueKind.Nullable => json.ValueKind == JsonValueKind.Null ? null : Read(json, Nullable.GetUnderlyingType(type)!, path, context),
        FieldValueKind.Vector2 => ReadVector2(json, path, context),
        FieldValueKind.Vector3 => ReadVector3(json, path, context),
        FieldValueKind.Vector4 => ReadVector4(json, path, context),
        FieldValueKind.Quaternion => ReadRotation(json, path, context),
        FieldValueKind.Color => ReadColor(json, path, context),
        FieldValueKind.Reference => ReadReference(json, type, path, context),
        FieldValueKind.Template => ReadTemplate(json, path, context),
        FieldValueKind.Array => ReadArray(json, type, path, context),
        FieldValueKind.List => ReadList(json, type, path, context),
        FieldValueKind.Composite => ReadComposite(json, type, path, context),
        FieldValueKind.AssetOnly => json.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.String => ReadAsset(json, type, path, context),
            _ => throw Expected(context, path, $"the name of a {TypeName(type)} asset", json),
        },
        _ => throw context.Fail(path, $"a field of type {TypeName(type)} cannot be set from content"),
    };

    /// <summary>Sets every field named in <paramref name="fields"/> on <paramref name="target"/>, skipping the keys in <paramref name="skip"/>.</summary>
    public static void Populate(object target, JsonElement fields, string path, ReadContext context, IReadOnlySet<string>? skip = null)
    {
        // The plan comes from the runtime type, so fields of a derived class can be set as well.
        // Keys apply in document order, a repeated key overwrites the earlier value, and a field
        // with no key keeps what the target already held.
        var plan = FieldPlan.For(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            // A skipped key must not reach SetField, which would reject it as an unknown field
            // unless the plan happens to contain it.
            if (skip is null || !skip.Contains(property.Name))
            {
                SetField(target, plan, property, path, context);
            }
        }
    }

    /// <summary>
    /// The plan must be the one for the target's own type, since both the lookup and the way of
    /// writing depend on it.
    /// </summary>
    public static void SetField(object target, FieldPlan plan, JsonProperty property, string path, ReadContext context)
    {
        var fieldPath = JsonText.Property(path, property.Name);
        // The lookup is ordinal, so "Speed" does not find a field named speed. An unmatched key
        // stops the load instead of being ignored.
        var field = plan.Find(property.Name) ?? throw context.Fail(fieldPath, UnknownField(plan, property.Name));
        var value = Read(property.Value, field.FieldType, fieldPath, context);
        if (plan.Type.IsValueType)
        {
            // The compiled setter would write into an unboxed copy; a boxed struct needs reflection (load time only).
            field.Field.SetValue(target, value);
        }
        else
        {
            // The compiled setter unboxes to the exact field type, so Read has to return that
            // type: a boxed int would fail on a long field.
            field.SetBoxed(target, value);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write a throw expression inside
    /// a switch arm or conditional.
    /// </summary>
    public static ContentException Expected(ReadContext context, string path, string expected, JsonElement got) =>
        context.Fail(path, $"expected {expected}, got {JsonText.Describe(got)}");

    /// <summary>"Single", "List&lt;Vector3&gt;", "Mover[]": type names as a content author reads them.</summary>
    public static string TypeName(Type type)
    {
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        // Generic names carry their arity after a backtick: "List`1" is cut to "List" and then
        // gets "<Vector3>". A type nested in a generic one can be generic without a backtick, and
        // keeps its whole name.
        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return $"{(tick < 0 ? name : name[..tick])}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }

    private static string UnknownField(FieldPlan plan, string name)
    {
        var names = plan.Fields.Select(f => f.Name).ToArray();
        // Keeps the message short: with 20 fields, the first 16 are listed, followed by ", ...".
        var known = names.Length switch
        {
            0 => "it has none",
            <= 16 => "its fields: " + string.Join(", ", names),
            _ => "its fields: " + string.Join(", ", names.Take(16)) + ", ...",
        };
        return $"{TypeName(plan.Type)} has no scene-set field \"{name}\" ({known})";
    }

    private static object? ReadReference(JsonElement json, Type type, string path, ReadContext context)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.Object:
                // References resolve through the scope of the file being read. Without a scope
                // there is nothing to search, so even a well-formed reference fails.
                return context.Scope is { } scope
                    ? scope.Resolve(json, type, path, context)
                    : throw context.Fail(path, $"a {TypeName(type)} reference can only point into a scene or template file, and this is a record");
            default:
                throw Expected(context, path, $"a {TypeName(type)} reference {{\"ref\": \"id\"}} or {{\"path\": \"Root/Child\"}}, or null", json);
        }
    }

    private static ObjectTemplate? ReadTemplate(JsonElement json, string path, ReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (json.ValueKind != JsonValueKind.String || json.GetString() is not { Length: > 0 } name)
        {
            throw Expected(context, path, "the name of a template", json);
        }

        // Holds FindTemplate's explanation until the registry has been tried too. It stays null
        // when there is no content, and the final throw then uses its own message.
        string? problem = null;
        if (context.Content is { } content && content.FindTemplate(name, out problem) is { } template)
        {
            return template;
        }

        // Templates from the content folder win; a registered one is used only when that search
        // finds nothing.
        if (AssetRegistry.TryResolve(typeof(ObjectTemplate), name, out var registered))
        {
            return (ObjectTemplate)registered;
        }

        throw context.Fail(path, context.Content is null ? $"no template \"{name}\": this file was not loaded from a content folder" : problem!);
    }

    /// <summary>
    /// Callers check that the value is a JSON string first, so the name cannot be null here.
    /// </summary>
    private static object ReadAsset(JsonElement json, Type type, string path, ReadContext context)
    {
        var name = json.GetString()!;
        return AssetRegistry.TryResolve(type, name, out var asset)
            ? asset
            : throw context.Fail(path, $"no {TypeName(type)} asset named \"{name}\"");
    }

    private static object? ReadComposite(JsonElement json, Type type, string path, ReadContext context)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                object instance;
                // Only construction is wrapped, giving a constructor's failure a JSON path.
                // Populate stays outside the try so that its faults keep their own, deeper paths.
                try
                {
                    instance = ComponentFactory.CreateObject(type);
                }
                catch (Exception e) when (e is not ContentException)
                {
                    throw context.Fail(path, $"could not create a {TypeName(type)}: {e.Message}");
                }

                // A struct is filled inside its box, and that same box is returned, so the writes
                // are not lost.
                Populate(instance, json, path, context);
                return instance;
            case JsonValueKind.Null when !type.IsValueType:
                return null;
            // A name yields the registered asset itself, whereas an object builds a new instance
            // for this field.
            case JsonValueKind.String when !type.IsValueType:
                return ReadAsset(json, type, path, context);
            default:
                var expected = type.IsValueType
                    ? $"an object of {TypeName(type)} fields"
                    : $"an object of {TypeName(type)} fields, the name of a {TypeName(type)} asset, or null";
                throw Expected(context, path, expected, json);
        }
    }

    private static Array? ReadArray(JsonElement json, Type type, string path, ReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var elementType = type.GetElementType()!;
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Expected(context, path, $"an array of {TypeName(elementType)}", json);
        }

        // An empty JSON array gives a zero-length array, while null gives no array at all.
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, JsonText.Index(path, i), context), i);
            i++;
        }

        return array;
    }

    private static IList? ReadList(JsonElement json, Type type, string path, ReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var elementType = type.GetGenericArguments()[0];
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Expected(context, path, $"an array of {TypeName(elementType)}", json);
        }

        // The length only reserves capacity. The list still starts empty, so items are added
        // rather than assigned by index.
        var list = (IList)Activator.CreateInstance(type, json.GetArrayLength())!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            list.Add(Read(item, elementType, JsonText.Index(path, i), context));
            i++;
        }

        return list;
    }
}
