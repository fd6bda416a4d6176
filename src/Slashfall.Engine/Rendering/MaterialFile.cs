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
/// Every key is optional; values are read by the content <see cref="ValueReader"/> like those of
/// every other content file, and an unknown key or a value of the wrong kind is a
/// <see cref="ContentException"/> naming the file and the JSON path.
/// </summary>
public static class MaterialFile
{
    private static readonly HashSet<string> Keys =
        ["shading", "blend", "doubleSided", "depthTest", "colorProperty", "color", "colors", "floats", "mainTexture", "detailTexture", "textures"];

    private static readonly HashSet<string> SlotKeys = ["image", "scale", "offset"];

    /// <summary>The material described by <paramref name="json"/>; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="ContentException">The file is not a valid material; the message says where and why.</exception>
    public static Material Parse(string json, string file, string name) =>
        Read(JsonText.Parse(json, file), new ReadContext(file, scope: null, content: null), name);

    private static Material Read(JsonElement root, ReadContext file, string name)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fail(file, JsonText.Root, "a material object", root);
        }

        var material = new Material(name);
        foreach (var property in root.EnumerateObject())
        {
            if (!Keys.Contains(property.Name))
            {
                throw file.Fail(JsonText.Property(JsonText.Root, property.Name), $"unknown material key (known: {string.Join(", ", Keys)})");
            }
        }

        var value = default(JsonElement);
        if (root.TryGetProperty("shading", out value))
        {
            material.Shading = (MaterialShading)ValueReader.ReadEnum(value, typeof(MaterialShading), "$.shading", file);
        }

        if (root.TryGetProperty("blend", out value))
        {
            material.Blend = (MaterialBlend)ValueReader.ReadEnum(value, typeof(MaterialBlend), "$.blend", file);
        }

        if (root.TryGetProperty("doubleSided", out value))
        {
            material.DoubleSided = ValueReader.ReadBool(value, "$.doubleSided", file);
        }

        if (root.TryGetProperty("depthTest", out value))
        {
            material.DepthTest = ValueReader.ReadBool(value, "$.depthTest", file);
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
                material.SetColor(key, ValueReader.ReadColor(element, path, file));
            }
        }

        if (root.TryGetProperty("colorProperty", out value))
        {
            material.MainColorProperty = ReadName(value, file, "$.colorProperty");
        }

        if (root.TryGetProperty("color", out value))
        {
            material.Color = ValueReader.ReadColor(value, "$.color", file);
        }

        if (root.TryGetProperty("floats", out value))
        {
            foreach (var (key, element, path) in Entries(value, file, "$.floats"))
            {
                material.SetFloat(key, ValueReader.ReadFloat(element, path, file));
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

    private static void ReadSlot(Material material, string slot, JsonElement element, ReadContext file, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(file, path, "a texture slot object {\"image\", \"scale\", \"offset\"}", element);
        }

        foreach (var property in element.EnumerateObject())
        {
            if (!SlotKeys.Contains(property.Name))
            {
                throw file.Fail(JsonText.Property(path, property.Name), "unknown texture slot key (known: image, scale, offset)");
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
            material.SetTextureScale(slot, ValueReader.ReadVector2(scale, JsonText.Property(path, "scale"), file));
        }

        if (element.TryGetProperty("offset", out var offset))
        {
            material.SetTextureOffset(slot, ValueReader.ReadVector2(offset, JsonText.Property(path, "offset"), file));
        }

        if (!material.HasTexture(slot))
        {
            material.SetTexture(slot, null);
        }
    }

    private static IEnumerable<(string Key, JsonElement Value, string Path)> Entries(JsonElement element, ReadContext file, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(file, path, "an object of named entries", element);
        }

        foreach (var property in element.EnumerateObject())
        {
            if (property.Name.Length == 0)
            {
                throw file.Fail(path, "a property name must not be empty");
            }

            yield return (property.Name, property.Value, JsonText.Property(path, property.Name));
        }
    }

    private static string ReadName(JsonElement value, ReadContext file, string path) => ValueReader.ReadName(value, path, file, "a non-empty name");

    private static ContentException Fail(ReadContext file, string path, string expected, JsonElement got) => ValueReader.Expected(file, path, expected, got);
}
