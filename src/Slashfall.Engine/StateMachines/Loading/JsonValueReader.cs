/*
 * Converts one JSON element into a .NET value, steered by the type of the field or the kind of the
 * variable that will hold it. Read is the entry for fields and dispatches on the type, calling
 * itself for array items, list items and nested data objects. ReadConstant is the entry for values
 * of a known variable kind, and state-machine fields reach it through ReadFsmValue once references
 * are ruled out. The methods pass a JSON path down with each element. Apart from the shared
 * context that names the origin, a reader keeps no state between calls.
 */
using System.Reflection;
using System.Text.Json;
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Loading;

/// <summary>
/// Turns JSON values of a machine file into field values, by the field's type. State-machine
/// values are written as a constant, {"var": name}, {"global": name} or null (none); object
/// constants as a path string ("." the owner, "Child/Sub", "/Root/Child") or {"ref": index}; an
/// any-kind constant as {"type": kind, "value": constant}. Plain values (numbers, vectors,
/// rotations, colours, enumeration names) are read by the content <see cref="ValueReader"/>, as in
/// every other content file. Every refusal is a <see cref="ContentException"/> naming the file, the
/// JSON path and what was expected there.
/// </summary>
internal sealed class JsonValueReader(string origin)
{
    private readonly ReadContext _context = new(origin, scope: null, content: null);

    /// <summary>
    /// Error and Expected return the exception instead of throwing it, so that callers can write
    /// throw themselves, also inside switch arms and after ??, and the compiler sees that the path
    /// ends there.
    /// </summary>
    public ContentException Error(string path, string problem) => _context.Fail(path, problem);

    public ContentException Expected(string path, string expected, JsonElement got) => ValueReader.Expected(_context, path, expected, got);

    /// <summary>Reads a value for a field of <paramref name="type"/>.</summary>
    public object? Read(JsonElement element, Type type, string path)
    {
        // Tests run from the engine's own types to general ones, and the first match wins. A type
        // that matches none ends in ReadPlain, which either knows it or causes the refusal at the
        // end.
        if (typeof(FsmVariable).IsAssignableFrom(type))
        {
            return ReadFsmValue(element, type, path);
        }

        if (type == typeof(FsmOwnerDefault))
        {
            return ReadOwnerDefault(element, path);
        }

        if (type == typeof(FsmEvent))
        {
            // Null gives no event. An empty text fails the length guard and falls to the last arm,
            // so it is refused rather than taken as no event.
            return element.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String when element.GetString()!.Length > 0 => FsmEvent.Get(element.GetString()!),
                _ => throw Expected(path, "an event name or null", element),
            };
        }

        if (type.IsArray)
        {
            return ReadArray(element, type.GetElementType()!, path);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var itemType = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            // The list is read as an array first and then copied, so lists and arrays share the
            // same checks, item order and index paths.
            foreach (var item in (Array)ReadArray(element, itemType, path))
            {
                list.Add(item);
            }

            return list;
        }

        if (type.IsEnum)
        {
            return ValueReader.ReadEnum(element, type, path, _context);
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // Only null is handled here; any other value is read as the underlying type. A
            // nullable enumeration also arrives here, since IsEnum is false for it, and the second
            // call then reads it as an enumeration.
            return element.ValueKind == JsonValueKind.Null ? null : Read(element, underlying, path);
        }

        // Only classes marked with SceneDataAttribute are filled field by field, so an unmarked
        // class is refused below.
        if (type.IsClass && type != typeof(string) && type.GetCustomAttribute<SceneDataAttribute>() is not null)
        {
            return ReadSceneData(element, type, path);
        }

        // Null from ReadPlain means that the type is not supported. It cannot be mistaken for a
        // value, because a null text comes back as "".
        return ReadPlain(element, type, path)
            ?? throw Error(path, $"fields of type {type.Name} cannot be set from a machine file");
    }

    /// <summary>A constant of a variable kind: a number for float, [x, y, z] for a vector and so on.</summary>
    public object? ReadConstant(JsonElement element, VariableType kind, string path, VariableType elementType = VariableType.Float) => kind switch
    {
        VariableType.Float => ValueReader.ReadFloat(element, path, _context),
        VariableType.Int => ReadInt(element, path),
        VariableType.Bool => ValueReader.ReadBool(element, path, _context),
        VariableType.String => ReadString(element, path),
        VariableType.Vector3 => ValueReader.ReadVector3(element, path, _context),
        VariableType.Quaternion => ValueReader.ReadRotation(element, path, _context),
        VariableType.Color => ValueReader.ReadColor(element, path, _context),
        VariableType.Array => ReadArrayConstant(element, elementType, path),
        VariableType.Object => element.ValueKind == JsonValueKind.Null
            ? null
            : throw Expected(path, "null (an object variable has no constant form)", element),
        _ => throw Error(path, $"expected a constant of kind {kind}"),
    };

    /// <summary>
    /// Case does not matter, so "gameObject" and "GAMEOBJECT" both match "gameobject". Some kinds
    /// have a second spelling, such as "colour". Unknown text gives null and leaves the error to
    /// the caller, which knows the path.
    /// </summary>
    public static VariableType? ParseKind(string text) => text.ToLowerInvariant() switch
    {
        "float" => VariableType.Float,
        "int" => VariableType.Int,
        "bool" => VariableType.Bool,
        "string" or "text" => VariableType.String,
        "vector3" or "vector" => VariableType.Vector3,
        "quaternion" or "rotation" => VariableType.Quaternion,
        "color" or "colour" => VariableType.Color,
        "gameobject" => VariableType.GameObject,
        "object" => VariableType.Object,
        "array" => VariableType.Array,
        _ => null,
    };

    public VariableType ReadKind(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.String && ParseKind(element.GetString()!) is { } kind)
        {
            return kind;
        }

        throw Expected(path, "a variable kind (float, int, bool, string, vector3, quaternion, color, gameObject, object, array)", element);
    }

    /// <summary>
    /// Tries the forms in order: null, reference, then constant. References must come before
    /// constants because an any-kind constant and an object place can be JSON objects too, and only
    /// the member names tell them apart.
    /// </summary>
    private FsmVariable ReadFsmValue(JsonElement element, Type type, string path)
    {
        // An abstract type cannot be instantiated, so it is refused here with a path before
        // Activator would throw without one.
        if (type.IsAbstract)
        {
            throw Error(path, $"fields of type {type.Name} cannot be set from a machine file");
        }

        var value = (FsmVariable)Activator.CreateInstance(type)!;
        if (element.ValueKind == JsonValueKind.Null)
        {
            // Null in the file becomes a value object marked as having no source, not a null
            // field, in line with FillNulls, which keeps actions from meeting null.
            value.source = FsmValueSource.None;
            return value;
        }

        if (element.ValueKind == JsonValueKind.Object && TryReadReference(element, value, path))
        {
            return value;
        }

        switch (value)
        {
            case FsmVar:
                // The any-kind reader builds its own FsmVar around the constant, so the instance
                // created above is dropped in this case.
                return ReadAnyConstant(element, path);
            case FsmGameObject gameObject:
                ReadObjectPlace(element, gameObject, path);
                return value;
            case FsmArray:
                throw Expected(path, "an array variable {\"var\": name}, {\"global\": name} or null", element);
            default:
                try
                {
                    value.BoxedValue = ReadConstant(element, value.Type, path);
                }
                catch (ContentException e)
                {
                    // The constant reader knows only the constant forms, so the other allowed
                    // forms are added to its message. The inner location is kept, because it may
                    // point deeper than this field, for instance at one component of a vector.
                    throw Error(e.Error.Location, $"{e.Error.Message}; or a variable {{\"var\": name}}, {{\"global\": name}} or null");
                }

                return value;
        }
    }

    /// <summary>
    /// Returns false without touching the value when neither "var" nor "global" is present, so the
    /// caller goes on to the constant forms. Once either is found, the element must be a proper
    /// reference or the file is refused.
    /// </summary>
    private bool TryReadReference(JsonElement element, FsmVariable value, string path)
    {
        var isLocal = element.TryGetProperty("var", out var name);
        var isGlobal = !isLocal && element.TryGetProperty("global", out name);
        if (!isLocal && !isGlobal)
        {
            return false;
        }

        // The count also catches both members used together: { "var": "a", "global": "b" } is
        // taken as local above, but has two members and is refused.
        if (element.EnumerateObject().Count() != 1)
        {
            throw Error(path, "expected a variable reference with nothing else in it");
        }

        var variable = ValueReader.ReadName(name, JsonText.Property(path, isLocal ? "var" : "global"), _context, "a variable name");
        // The value is changed in place and the call's result is not needed. Only the name and
        // scope are given here; no variable is looked up.
        value.RefersTo<FsmVariable>(variable, isGlobal);
        return true;
    }

    /// <summary>
    /// The kind has to be written out because the field does not fix one: a bare 5 could be an int
    /// or a float, so it is refused.
    /// </summary>
    private FsmVar ReadAnyConstant(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var kindElement))
        {
            throw Expected(path, "{\"var\": name}, {\"global\": name}, {\"type\": kind, \"value\": constant} or null", element);
        }

        var kind = ReadKind(kindElement, JsonText.Property(path, "type"));
        var constant = FsmVariable.Create(kind);
        foreach (var member in element.EnumerateObject())
        {
            if (member.Name is not ("type" or "value"))
            {
                throw Error(JsonText.Property(path, member.Name), "expected only \"type\" and \"value\" in an any-kind constant");
            }
        }

        // Without "value" the constant stays as Create made it for its kind.
        if (element.TryGetProperty("value", out var valueElement))
        {
            var valuePath = JsonText.Property(path, "value");
            if (constant is FsmGameObject gameObject)
            {
                ReadObjectPlace(valueElement, gameObject, valuePath);
            }
            else
            {
                // No element type is passed, so ReadConstant uses its default, and a constant of
                // kind array is read as floats.
                constant.BoxedValue = ReadConstant(valueElement, kind, valuePath);
            }
        }

        return FsmVar.Constant(constant);
    }

    /// <summary>An object constant: a path string or {"ref": index} into the machine's references.</summary>
    public void ReadObjectPlace(JsonElement element, FsmGameObject value, string path)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            value.path = element.GetString()!;
            return;
        }

        // Null leaves the value as it was created. It arrives here only from the "value" member of
        // a variable or any-kind constant, since ReadFsmValue handles a null field earlier.
        if (element.ValueKind == JsonValueKind.Null)
        {
            return;
        }

        // An object with "ref" and any further member fails this test and reaches the general
        // error below.
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("ref", out var reference)
            && element.EnumerateObject().Count() == 1)
        {
            // Fractions, text and negative numbers are refused. The upper end is not checked, as
            // this reader does not know how many references the machine has.
            if (!NumberRule.TryGetInt32(reference, out var index) || index < 0)
            {
                throw Expected(JsonText.Property(path, "ref"), "an index of the machine's references (0 or more)", reference);
            }

            value.reference = index;
            return;
        }

        throw Expected(path, "an object path (\".\", \"Child/Sub\", \"/Root/Child\"), {\"ref\": index}, a variable {\"var\": name}, {\"global\": name} or null", element);
    }

    private FsmOwnerDefault ReadOwnerDefault(JsonElement element, string path)
    {
        // Only the exact text "owner" is the keyword. Other text goes on to ReadFsmValue and
        // becomes an object path, so "Child/Sub" names a child, and { "var": "target" } works as
        // well.
        if (element.ValueKind == JsonValueKind.Null || (element.ValueKind == JsonValueKind.String && element.GetString() == "owner"))
        {
            return FsmOwnerDefault.Owner();
        }

        return FsmOwnerDefault.Of((FsmGameObject)ReadFsmValue(element, typeof(FsmGameObject), path));
    }

    /// <summary>
    /// Items go back through Read with the item type, so arrays of arrays, values or data objects
    /// work. An empty JSON array gives an array of length 0, not null.
    /// </summary>
    private Array ReadArray(JsonElement element, Type itemType, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Expected(path, "an array", element);
        }

        var array = Array.CreateInstance(itemType, element.GetArrayLength());
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            array.SetValue(Read(item, itemType, JsonText.Index(path, i)), i);
            i++;
        }

        return array;
    }

    private object?[] ReadArrayConstant(JsonElement element, VariableType elementType, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Expected(path, $"an array of {elementType} constants", element);
        }

        // The test looks at the element kind and not at the length, so even [] is refused for
        // these kinds; the file has to leave "value" out. Refusing Array here also keeps
        // ReadConstant from nesting deeper than one level.
        if (elementType is VariableType.GameObject or VariableType.Object or VariableType.Array)
        {
            throw Error(path, $"expected no starting elements: arrays of {elementType} are filled at run time");
        }

        var items = new object?[element.GetArrayLength()];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            items[i] = ReadConstant(item, elementType, JsonText.Index(path, i));
            i++;
        }

        return items;
    }

    /// <summary>
    /// Fields the file leaves out keep what the parameterless constructor gave them. Unlike an
    /// action, the object has no "type" member, as the field's declared type already fixes the
    /// class.
    /// </summary>
    private object ReadSceneData(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Expected(path, $"an object with the fields of {type.Name}", element);
        }

        var instance = Activator.CreateInstance(type)!;
        var plan = FieldPlan.For(type);
        foreach (var member in element.EnumerateObject())
        {
            var memberPath = JsonText.Property(path, member.Name);
            var field = plan.Find(member.Name) ?? throw Error(memberPath, $"expected a field of {type.Name}, found unknown field \"{member.Name}\"");
            field.SetBoxed(instance, Read(member.Value, field.FieldType, memberPath));
        }

        return instance;
    }

    /// <summary>
    /// Returns null for a type it cannot read, and Read turns that into the error.
    /// </summary>
    private object? ReadPlain(JsonElement element, Type type, string path)
    {
        if (type == typeof(string))
        {
            // A machine's text field left null reads as empty, as a fresh action has it.
            return element.ValueKind == JsonValueKind.Null ? "" : ReadString(element, path);
        }

        return FieldValueKinds.Of(type) switch
        {
            FieldValueKind.Bool or FieldValueKind.Integer or FieldValueKind.Single or FieldValueKind.Double
                or FieldValueKind.Vector2 or FieldValueKind.Vector3 or FieldValueKind.Vector4
                or FieldValueKind.Quaternion or FieldValueKind.Color => ValueReader.Read(element, type, path, _context),
            _ => null,
        };
    }

    private int ReadInt(JsonElement element, string path) => (int)ValueReader.ReadInteger(element, typeof(int), path, _context);

    /// <summary>
    /// Null is refused here. Plain text fields therefore deal with null before calling, while a
    /// string variable with "value": null is an error.
    /// </summary>
    private string ReadString(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Expected(path, "a text", element);
}
