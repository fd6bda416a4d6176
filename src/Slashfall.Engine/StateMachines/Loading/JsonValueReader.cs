using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Slashfall.Engine.Content;

namespace Slashfall.Engine.StateMachines;

/// <summary>
/// Turns JSON values of a machine file into field values, by the field's type. State-machine
/// values are written as a constant, {"var": name}, {"global": name} or null (none); object
/// constants as a path string ("." the owner, "Child/Sub", "/Root/Child") or {"ref": index}; an
/// any-kind constant as {"type": kind, "value": constant}. Every refusal names the JSON path and what
/// was expected there.
/// </summary>
internal sealed class JsonValueReader(string origin)
{
    public StateMachineLoadException Error(string path, string problem) => new(origin, path, problem);

    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{element.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => element.ValueKind.ToString(),
    };

    /// <summary>Reads a value for a field of <paramref name="type"/>.</summary>
    public object? Read(JsonElement element, Type type, string path)
    {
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
            return element.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String when element.GetString()!.Length > 0 => FsmEvent.Get(element.GetString()!),
                _ => throw Error(path, $"expected an event name or null, found {Describe(element)}"),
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
            foreach (var item in (Array)ReadArray(element, itemType, path))
            {
                list.Add(item);
            }

            return list;
        }

        if (type.IsEnum)
        {
            return ReadEnum(element, type, path);
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return element.ValueKind == JsonValueKind.Null ? null : Read(element, underlying, path);
        }

        if (type.IsClass && type != typeof(string) && type.GetCustomAttribute<SceneDataAttribute>() is not null)
        {
            return ReadSceneData(element, type, path);
        }

        return ReadPlain(element, type, path)
            ?? throw Error(path, $"fields of type {type.Name} cannot be set from a machine file");
    }

    /// <summary>A constant of a variable kind: a number for float, [x, y, z] for a vector and so on.</summary>
    public object? ReadConstant(JsonElement element, VariableType kind, string path, VariableType elementType = VariableType.Float) => kind switch
    {
        VariableType.Float => ReadFloat(element, path),
        VariableType.Int => ReadInt(element, path),
        VariableType.Bool => ReadBool(element, path),
        VariableType.String => ReadString(element, path),
        VariableType.Vector3 => ReadVector3(element, path),
        VariableType.Quaternion => ReadQuaternion(element, path),
        VariableType.Color => ReadColor(element, path),
        VariableType.Array => ReadArrayConstant(element, elementType, path),
        VariableType.Object => element.ValueKind == JsonValueKind.Null
            ? null
            : throw Error(path, $"expected null (an object variable has no constant form), found {Describe(element)}"),
        _ => throw Error(path, $"expected a constant of kind {kind}"),
    };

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

        throw Error(path, $"expected a variable kind (float, int, bool, string, vector3, quaternion, color, gameObject, object, array), found {Describe(element)}");
    }

    private FsmVariable ReadFsmValue(JsonElement element, Type type, string path)
    {
        if (type.IsAbstract)
        {
            throw Error(path, $"fields of type {type.Name} cannot be set from a machine file");
        }

        var value = (FsmVariable)Activator.CreateInstance(type)!;
        if (element.ValueKind == JsonValueKind.Null)
        {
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
                return ReadAnyConstant(element, path);
            case FsmGameObject gameObject:
                ReadObjectPlace(element, gameObject, path);
                return value;
            case FsmArray:
                throw Error(path, $"expected an array variable {{\"var\": name}}, {{\"global\": name}} or null, found {Describe(element)}");
            default:
                try
                {
                    value.BoxedValue = ReadConstant(element, value.Type, path);
                }
                catch (StateMachineLoadException e)
                {
                    throw Error(e.JsonPath, $"{e.Problem}; or a variable {{\"var\": name}}, {{\"global\": name}} or null");
                }

                return value;
        }
    }

    private bool TryReadReference(JsonElement element, FsmVariable value, string path)
    {
        var isLocal = element.TryGetProperty("var", out var name);
        var isGlobal = !isLocal && element.TryGetProperty("global", out name);
        if (!isLocal && !isGlobal)
        {
            return false;
        }

        if (element.EnumerateObject().Count() != 1)
        {
            throw Error(path, "expected a variable reference with nothing else in it");
        }

        if (name.ValueKind != JsonValueKind.String || name.GetString()!.Length == 0)
        {
            throw Error(FsmPath.Property(path, isLocal ? "var" : "global"), $"expected a variable name, found {Describe(name)}");
        }

        value.RefersTo<FsmVariable>(name.GetString()!, isGlobal);
        return true;
    }

    private FsmVar ReadAnyConstant(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var kindElement))
        {
            throw Error(path, $"expected {{\"var\": name}}, {{\"global\": name}}, {{\"type\": kind, \"value\": constant}} or null, found {Describe(element)}");
        }

        var kind = ReadKind(kindElement, FsmPath.Property(path, "type"));
        var constant = FsmVariable.Create(kind);
        foreach (var member in element.EnumerateObject())
        {
            if (member.Name is not ("type" or "value"))
            {
                throw Error(FsmPath.Property(path, member.Name), "expected only \"type\" and \"value\" in an any-kind constant");
            }
        }

        if (element.TryGetProperty("value", out var valueElement))
        {
            var valuePath = FsmPath.Property(path, "value");
            if (constant is FsmGameObject gameObject)
            {
                ReadObjectPlace(valueElement, gameObject, valuePath);
            }
            else
            {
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

        if (element.ValueKind == JsonValueKind.Null)
        {
            return;
        }

        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("ref", out var reference)
            && element.EnumerateObject().Count() == 1)
        {
            if (reference.ValueKind != JsonValueKind.Number || !reference.TryGetInt32(out var index) || index < 0)
            {
                throw Error(FsmPath.Property(path, "ref"), $"expected an index of the machine's references (0 or more), found {Describe(reference)}");
            }

            value.reference = index;
            return;
        }

        throw Error(path, $"expected an object path (\".\", \"Child/Sub\", \"/Root/Child\"), {{\"ref\": index}}, a variable {{\"var\": name}}, {{\"global\": name}} or null, found {Describe(element)}");
    }

    private FsmOwnerDefault ReadOwnerDefault(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Null || (element.ValueKind == JsonValueKind.String && element.GetString() == "owner"))
        {
            return FsmOwnerDefault.Owner();
        }

        return FsmOwnerDefault.Of((FsmGameObject)ReadFsmValue(element, typeof(FsmGameObject), path));
    }

    private Array ReadArray(JsonElement element, Type itemType, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Error(path, $"expected an array, found {Describe(element)}");
        }

        var array = Array.CreateInstance(itemType, element.GetArrayLength());
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            array.SetValue(Read(item, itemType, FsmPath.Index(path, i)), i);
            i++;
        }

        return array;
    }

    private object?[] ReadArrayConstant(JsonElement element, VariableType elementType, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Error(path, $"expected an array of {elementType} constants, found {Describe(element)}");
        }

        if (elementType is VariableType.GameObject or VariableType.Object or VariableType.Array)
        {
            throw Error(path, $"expected no starting elements: arrays of {elementType} are filled at run time");
        }

        var items = new object?[element.GetArrayLength()];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            items[i] = ReadConstant(item, elementType, FsmPath.Index(path, i));
            i++;
        }

        return items;
    }

    private object ReadEnum(JsonElement element, Type type, string path)
    {
        if (element.ValueKind == JsonValueKind.String && Enum.TryParse(type, element.GetString(), ignoreCase: true, out var named))
        {
            return named!;
        }

        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number))
        {
            return Enum.ToObject(type, number);
        }

        throw Error(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(element)}");
    }

    private object ReadSceneData(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, $"expected an object with the fields of {type.Name}, found {Describe(element)}");
        }

        var instance = Activator.CreateInstance(type)!;
        var plan = FieldPlan.For(type);
        foreach (var member in element.EnumerateObject())
        {
            var memberPath = FsmPath.Property(path, member.Name);
            var field = plan.Find(member.Name) ?? throw Error(memberPath, $"expected a field of {type.Name}, found unknown field \"{member.Name}\"");
            field.SetBoxed(instance, Read(member.Value, field.FieldType, memberPath));
        }

        return instance;
    }

    private object? ReadPlain(JsonElement element, Type type, string path)
    {
        if (type == typeof(float))
        {
            return ReadFloat(element, path);
        }

        if (type == typeof(double))
        {
            return NumberRule.TryGetDouble(element, out var real) ? real : throw Error(path, $"expected {NumberExpected(element, NumberRule.ExpectedDouble)}, found {Describe(element)}");
        }

        if (type == typeof(int))
        {
            return ReadInt(element, path);
        }

        if (type == typeof(long))
        {
            return element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var l) ? l : throw Error(path, $"expected an integer, found {Describe(element)}");
        }

        if (type == typeof(bool))
        {
            return ReadBool(element, path);
        }

        if (type == typeof(string))
        {
            return element.ValueKind == JsonValueKind.Null ? "" : ReadString(element, path);
        }

        if (type == typeof(Vector3))
        {
            return ReadVector3(element, path);
        }

        if (type == typeof(Quaternion))
        {
            return ReadQuaternion(element, path);
        }

        if (type == typeof(Color))
        {
            return ReadColor(element, path);
        }

        return null;
    }

    private float ReadFloat(JsonElement element, string path) =>
        NumberRule.TryGetFloat(element, out var value) ? value : throw Error(path, $"expected {NumberExpected(element, NumberRule.ExpectedFloat)}, found {Describe(element)}");

    /// <summary>"a number" for what is no number at all; the range for a number that does not fit.</summary>
    private static string NumberExpected(JsonElement element, string range) =>
        element.ValueKind == JsonValueKind.Number ? range : "a number";

    private int ReadInt(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var value)
            ? value
            : throw Error(path, $"expected a whole number, found {Describe(element)}");

    private bool ReadBool(JsonElement element, string path) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, $"expected true or false, found {Describe(element)}"),
    };

    private string ReadString(JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Error(path, $"expected a text, found {Describe(element)}");

    private Vector3 ReadVector3(JsonElement element, string path)
    {
        var v = ReadNumbers(element, path, 3, 3, "a vector [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    private Quaternion ReadQuaternion(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("euler", out var euler) && element.EnumerateObject().Count() == 1)
        {
            var angles = ReadNumbers(euler, FsmPath.Property(path, "euler"), 3, 3, "Euler angles in degrees [x, y, z]");
            return MathUtil.FromEulerDegrees(new Vector3(angles[0], angles[1], angles[2]));
        }

        var q = ReadNumbers(element, path, 4, 4, "a rotation [x, y, z, w] or {\"euler\": [x, y, z]}");
        return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
    }

    private Color ReadColor(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.String && TryParseHexColor(element.GetString()!, out var hex))
        {
            return hex;
        }

        var c = ReadNumbers(element, path, 3, 4, "a colour [r, g, b], [r, g, b, a] or \"#RRGGBB\"/\"#RRGGBBAA\"");
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private float[] ReadNumbers(JsonElement element, string path, int min, int max, string expected)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() < min || element.GetArrayLength() > max)
        {
            throw Error(path, $"expected {expected}, found {Describe(element)}");
        }

        var numbers = new float[element.GetArrayLength()];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            numbers[i] = ReadFloat(item, FsmPath.Index(path, i));
            i++;
        }

        return numbers;
    }

    private static bool TryParseHexColor(string text, out Color color)
    {
        color = default;
        if (!text.StartsWith('#') || (text.Length != 7 && text.Length != 9)
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits))
        {
            return false;
        }

        if (text.Length == 7)
        {
            bits = (bits << 8) | 0xFF;
        }

        color = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
        return true;
    }
}
