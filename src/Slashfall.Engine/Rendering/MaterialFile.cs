using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Slashfall.Engine.Content;

namespace Slashfall.Engine.Rendering;

/// <summary>
/// Reads a material file (<c>materials/&lt;name&gt;.json</c> in the content folder):
/// <code>
/// {
///   "shading": "Lit",                 // or "Unlit"
///   "blend": "Opaque",                // "Transparent", "Additive"
///   "doubleSided": false,
///   "depthTest": true,                // false: drawn last, over everything
///   "colorProperty": "_Color",        // the colour property that tints the surface
///   "color": [1, 1, 1, 1],            // its value: [r, g, b], [r, g, b, a] or "#rrggbb(aa)"
///   "colors": { "Color_8F0C0815": [1, 0, 0] },
///   "floats": { "_Glossiness": 0.5 },
///   "mainTexture": "_MainTex",        // slot names, these are the defaults
///   "detailTexture": "_Noise",
///   "textures": { "_MainTex": { "image": "textures/beam.png", "scale": [4, 1], "offset": [0, 0] } }
/// }
/// </code>
/// Every key is optional; an unknown key or a value of the wrong kind is an error naming the file
/// and the JSON path.
/// </summary>
public static class MaterialFile
{
    private static readonly HashSet<string> Keys =
        ["shading", "blend", "doubleSided", "depthTest", "colorProperty", "color", "colors", "floats", "mainTexture", "detailTexture", "textures"];

    private static readonly HashSet<string> SlotKeys = ["image", "scale", "offset"];

    /// <summary>The material described by <paramref name="json"/>; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="FormatException">The file is not a valid material; the message says where and why.</exception>
    public static Material Parse(string json, string file, string name)
    {
        try
        {
            return Read(JsonText.Parse(json, file), file, name);
        }
        catch (ContentException e)
        {
            throw new FormatException(e.Error.ToString(), e);
        }
    }

    private static Material Read(JsonElement root, string file, string name)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fail(file, "$", "a material object", root);
        }

        var material = new Material(name);
        foreach (var property in root.EnumerateObject())
        {
            if (!Keys.Contains(property.Name))
            {
                throw new ContentException(new ContentError(file, JsonText.Property("$", property.Name), $"unknown material key (known: {string.Join(", ", Keys)})"));
            }
        }

        var value = default(JsonElement);
        if (root.TryGetProperty("shading", out value))
        {
            material.Shading = ReadEnum<MaterialShading>(value, file, "$.shading");
        }

        if (root.TryGetProperty("blend", out value))
        {
            material.Blend = ReadEnum<MaterialBlend>(value, file, "$.blend");
        }

        if (root.TryGetProperty("doubleSided", out value))
        {
            material.DoubleSided = value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(file, "$.doubleSided", "true or false", value),
            };
        }

        if (root.TryGetProperty("depthTest", out value))
        {
            material.DepthTest = value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(file, "$.depthTest", "true or false", value),
            };
        }

        if (root.TryGetProperty("mainTexture", out value))
        {
            material.MainTextureSlot = ReadName(value, file, "$.mainTexture");
        }

        if (root.TryGetProperty("detailTexture", out value))
        {
            material.DetailTextureSlot = ReadName(value, file, "$.detailTexture");
        }

        if (root.TryGetProperty("colors", out value))
        {
            foreach (var (key, element, path) in Entries(value, file, "$.colors"))
            {
                material.SetColor(key, ReadColor(element, file, path));
            }
        }

        if (root.TryGetProperty("colorProperty", out value))
        {
            material.MainColorProperty = ReadName(value, file, "$.colorProperty");
        }

        if (root.TryGetProperty("color", out value))
        {
            material.Color = ReadColor(value, file, "$.color");
        }

        if (root.TryGetProperty("floats", out value))
        {
            foreach (var (key, element, path) in Entries(value, file, "$.floats"))
            {
                material.SetFloat(key, NumberRule.TryGetFloat(element, out var number) ? number : throw Fail(file, path, NumberRule.ExpectedFloat, element));
            }
        }

        if (root.TryGetProperty("textures", out value))
        {
            foreach (var (slot, element, path) in Entries(value, file, "$.textures"))
            {
                ReadSlot(material, slot, element, file, path);
            }
        }

        return material;
    }

    private static void ReadSlot(Material material, string slot, JsonElement element, string file, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(file, path, "a texture slot object {\"image\", \"scale\", \"offset\"}", element);
        }

        foreach (var property in element.EnumerateObject())
        {
            if (!SlotKeys.Contains(property.Name))
            {
                throw new ContentException(new ContentError(file, JsonText.Property(path, property.Name), "unknown texture slot key (known: image, scale, offset)"));
            }
        }

        if (element.TryGetProperty("image", out var image))
        {
            material.SetTexture(slot, image.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => image.GetString(),
                _ => throw Fail(file, JsonText.Property(path, "image"), "an image path under the content folder, or null", image),
            });
        }

        if (element.TryGetProperty("scale", out var scale))
        {
            material.SetTextureScale(slot, ReadVector2(scale, file, JsonText.Property(path, "scale")));
        }

        if (element.TryGetProperty("offset", out var offset))
        {
            material.SetTextureOffset(slot, ReadVector2(offset, file, JsonText.Property(path, "offset")));
        }

        if (!material.HasTexture(slot))
        {
            material.SetTexture(slot, null);
        }
    }

    private static IEnumerable<(string Key, JsonElement Value, string Path)> Entries(JsonElement element, string file, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(file, path, "an object of named entries", element);
        }

        foreach (var property in element.EnumerateObject())
        {
            if (property.Name.Length == 0)
            {
                throw new ContentException(new ContentError(file, path, "a property name must not be empty"));
            }

            yield return (property.Name, property.Value, JsonText.Property(path, property.Name));
        }
    }

    private static T ReadEnum<T>(JsonElement value, string file, string path)
        where T : struct, Enum
    {
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<T>(value.GetString(), ignoreCase: false, out var parsed) && Enum.IsDefined(parsed))
        {
            return parsed;
        }

        throw Fail(file, path, $"one of {string.Join(", ", Enum.GetNames<T>())}", value);
    }

    private static string ReadName(JsonElement value, string file, string path) =>
        value.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(value.GetString()) ? value.GetString()! : throw Fail(file, path, "a non-empty name", value);

    private static Vector2 ReadVector2(JsonElement value, string file, string path)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2 && NumberRule.TryGetFloat(value[0], out var x) && NumberRule.TryGetFloat(value[1], out var y))
        {
            return new Vector2(x, y);
        }

        throw Fail(file, path, "[x, y]", value);
    }

    private static Color ReadColor(JsonElement value, string file, string path)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4 && value.EnumerateArray().All(e => NumberRule.TryGetFloat(e, out _)))
        {
            return new Color(value[0].GetSingle(), value[1].GetSingle(), value[2].GetSingle(), value.GetArrayLength() == 4 ? value[3].GetSingle() : 1f);
        }

        if (value.ValueKind == JsonValueKind.String && TryParseHex(value.GetString()!, out var color))
        {
            return color;
        }

        throw Fail(file, path, "a colour: [r, g, b], [r, g, b, a] or \"#rrggbb\" / \"#rrggbbaa\"", value);
    }

    private static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits))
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

    private static ContentException Fail(string file, string path, string expected, JsonElement got) =>
        new(new ContentError(file, path, $"expected {expected}, got {JsonText.Describe(got)}"));
}
