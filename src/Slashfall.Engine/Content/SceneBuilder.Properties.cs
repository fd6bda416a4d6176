/*
 * Applies a single JSON key to a game object, or reports that the key is not one an object has.
 * ApplyOverrides passes the keys of an override item here when the item names no component, and
 * turns a false result into an error. The values themselves are checked by ValueReader and
 * ReadLayer, which throw with the JSON path of the key.
 */
using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>The keys every object (and every template instance and object override) may set on itself.</summary>
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// False means the key is unknown and the object is untouched; a known key with a bad value
    /// throws instead. Keys match by exact case, so "Name" is unknown.
    /// </summary>
    private static bool TryApplyObjectProperty(GameObject obj, JsonProperty property, string path, ReadContext context)
    {
        var at = JsonText.Property(path, property.Name);
        var value = property.Value;
        switch (property.Name)
        {
            case "name":
                obj.Name = ReadText(value, at, context);
                return true;
            case "tag":
                obj.Tag = ReadText(value, at, context);
                return true;
            case "layer":
                obj.Layer = ReadLayer(value, at, context);
                return true;
            case "active":
                // ActiveInHierarchy is worked out from this flag later, in SceneFile.Attach, when
                // the root has its final parent.
                obj.SetActiveSelfRaw(ReadBool(value, at, context));
                return true;
            case "position":
                obj.Transform.LocalPosition = ValueReader.ReadVector3(value, at, context);
                return true;
            case "rotation":
                obj.Transform.LocalRotation = ValueReader.ReadRotation(value, at, context);
                return true;
            case "scale":
                // A single number scales all three axes alike: 2 gives (2, 2, 2).
                obj.Transform.LocalScale = value.ValueKind == JsonValueKind.Number
                    ? new System.Numerics.Vector3(ValueReader.ReadFloat(value, at, context))
                    : ValueReader.ReadVector3(value, at, context);
                return true;
            default:
                return false;
        }
    }

    private static string ReadText(JsonElement value, string path, ReadContext context) => ValueReader.ReadName(value, path, context);

    private static bool ReadBool(JsonElement value, string path, ReadContext context) => ValueReader.ReadBool(value, path, context);

    /// <summary>A layer number 0..31 or a layer's name ("Cuttable").</summary>
    private static int ReadLayer(JsonElement value, string path, ReadContext context)
    {
        // A number out of range, such as -1, falls through; it is no string either, so it ends in
        // the error below.
        if (NumberRule.TryGetInt32(value, out var number) && number is >= 0 and < Layers.Count)
        {
            return number;
        }

        if (value.ValueKind == JsonValueKind.String && Layers.NameToLayer(value.GetString()!) is >= 0 and var named)
        {
            return named;
        }

        // Layers without a name are left out, so the message lists just the names a file can use.
        var names = Enumerable.Range(0, Layers.Count).Select(Layers.LayerToName).Where(n => n.Length > 0);
        throw ValueReader.Expected(context, path, $"a layer number from 0 to 31 or a layer name ({string.Join(", ", names)})", value);
    }
}
