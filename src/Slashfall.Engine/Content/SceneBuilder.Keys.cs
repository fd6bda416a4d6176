using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>
/// The key loop an object and a template instance share: the object's own keys are set as they
/// come, "id" is noted, and what is built after every key is read (overrides, components,
/// children) is set aside, so it sees the object's final name and placement.
/// </summary>
internal sealed partial class SceneBuilder
{
    private ObjectBody ReadObjectKeys(GameObject obj, JsonElement entry, string path, ReadContext context, bool isInstance)
    {
        var body = default(ObjectBody);
        foreach (var property in entry.EnumerateObject())
        {
            if ((isInstance && property.Name == "template") || TryApplyObjectProperty(obj, property, path, context))
            {
                continue;
            }

            switch (property.Name)
            {
                case "id":
                    context.Scope!.AddId(ReadText(property.Value, JsonText.Property(path, "id"), context), obj, JsonText.Property(path, "id"), context);
                    break;
                case "overrides" when isInstance:
                    body.Overrides = property.Value;
                    break;
                case "components":
                    body.Components = property.Value;
                    break;
                case "children":
                    body.Children = property.Value;
                    break;
                default:
                    throw context.Fail(
                        JsonText.Property(path, property.Name),
                        isInstance
                            ? "unknown key; a template instance has " + string.Join(", ", InstanceKeys)
                            : "unknown key; an object has " + string.Join(", ", ObjectKeys));
            }
        }

        return body;
    }

    /// <summary>Builds the components, then the children, that the keys set aside.</summary>
    private void BuildBody(GameObject obj, in ObjectBody body, string path, ReadContext context)
    {
        if (body.Components is { } components)
        {
            BuildComponents(obj, components, JsonText.Property(path, "components"), context);
        }

        if (body.Children is { } children)
        {
            BuildChildren(obj, children, JsonText.Property(path, "children"), context);
        }
    }

    /// <summary>What an object's keys leave to be built once all of them are read.</summary>
    private struct ObjectBody
    {
        public JsonElement? Overrides;
        public JsonElement? Components;
        public JsonElement? Children;
    }
}
