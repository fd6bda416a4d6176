using System.Text.Json;
using Slashfall.Engine.Content;

namespace Slashfall.Desktop.Validation;

/// <summary>A <c>StateMachine</c> component found in a scene or template: the machine file it runs and the component types its object carries.</summary>
internal sealed record MachineOwner(string File, string Location, string Definition, IReadOnlyList<string> Components);

/// <summary>
/// Walks the objects of every scene and template file for the state machines they carry. A template
/// instance's object carries the template root's components and the ones the instance adds.
/// </summary>
internal sealed class MachineOwners(IReadOnlyDictionary<string, JsonElement> files)
{
    private readonly IReadOnlyDictionary<string, JsonElement> _files = files;

    public List<MachineOwner> Find()
    {
        var owners = new List<MachineOwner>();
        foreach (var (file, root) in _files)
        {
            if (file.StartsWith("scenes/", StringComparison.Ordinal) && root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
            {
                Walk(file, objects, "$.objects", owners);
            }
            else if (file.StartsWith("templates/", StringComparison.Ordinal) && root.ValueKind == JsonValueKind.Object)
            {
                Visit(file, root, "$", owners);
            }
        }

        return owners;
    }

    private void Walk(string file, JsonElement objects, string path, List<MachineOwner> owners)
    {
        var i = 0;
        foreach (var item in objects.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object)
            {
                Visit(file, item, JsonText.Index(path, i), owners);
            }

            i++;
        }
    }

    private void Visit(string file, JsonElement item, string path, List<MachineOwner> owners)
    {
        var components = ComponentsOf(item, []);
        var own = item.TryGetProperty("components", out var list) && list.ValueKind == JsonValueKind.Array ? list : default;
        if (own.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var component in own.EnumerateArray())
            {
                if (Text(component, "type") == "StateMachine" && Text(component, "definition") is { Length: > 0 } definition)
                {
                    owners.Add(new MachineOwner(file, JsonText.Index(JsonText.Property(path, "components"), i), definition, components));
                }

                i++;
            }
        }

        if (item.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            Walk(file, children, JsonText.Property(path, "children"), owners);
        }
    }

    /// <summary>The component type names an object ends up with: its template's root's (through nested templates) and its own.</summary>
    private List<string> ComponentsOf(JsonElement item, HashSet<string> seen)
    {
        var names = new List<string>();
        if (Text(item, "template") is { } template && seen.Add(template)
            && _files.TryGetValue(ContentFolder.TemplatePath(template), out var root) && root.ValueKind == JsonValueKind.Object)
        {
            names.AddRange(ComponentsOf(root, seen));
        }

        if (item.TryGetProperty("components", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            names.AddRange(list.EnumerateArray().Select(c => Text(c, "type")).OfType<string>());
        }

        return names;
    }

    private static string? Text(JsonElement element, string key) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
