/*
 * Expands template instances and applies the changes an instance makes to its copy. BuildInstance
 * has ExpandTemplate build the template in a ReadContext of its own, then reads the instance's
 * keys, overrides and body in the context of the file that uses it. Object overrides take effect
 * at once, while component fields are queued on _jobs, the list shared with the rest of the
 * builder, and are set in the second pass. Templates may use templates, so ExpandTemplate can
 * re-enter itself through BuildObject; _templateChain stops that from running forever.
 */
using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>
/// Template instances: the template is built as a file of its own (its ids and paths are its
/// own), then the instance's name, placement and overrides are applied on top, read in the scope
/// of the file that uses it.
/// </summary>
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// The same keys as ObjectKeys plus "overrides", which has a meaning only where a template
    /// supplies something to override.
    /// </summary>
    private static readonly string[] InstanceKeys = ["template", "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "overrides", "components", "children"];

    private GameObject BuildInstance(JsonElement entry, Transform? parent, string path, ReadContext context)
    {
        var templatePath = JsonText.Property(path, "template");
        var name = ReadText(entry.GetProperty("template"), templatePath, context);
        var root = ExpandTemplate(name, parent, path, context);

        var body = ReadObjectKeys(root, entry, path, context, isInstance: true);
        // Overrides go before BuildBody, so their paths and component indexes are resolved before
        // the instance's own body is built.
        if (body.Overrides is { } overrides)
        {
            ApplyOverrides(root, name, overrides, JsonText.Property(path, "overrides"), context);
        }

        BuildBody(root, body, path, context);
        return root;
    }

    /// <summary>Builds template <paramref name="name"/>; <paramref name="user"/> is the file that uses it (null when instantiated on its own).</summary>
    private GameObject ExpandTemplate(string name, Transform? parent, string usePath, ReadContext? user)
    {
        // When a template is built on its own there is no "template" key to blame, so errors point
        // at usePath itself.
        var namePath = user is null ? usePath : JsonText.Property(usePath, "template");
        // The user is needed for the error. SceneFile.Instantiate, which starts without one,
        // passes a content folder and so does not come in here.
        if (content is null)
        {
            throw user!.Fail(namePath, $"no template \"{name}\": this file was not loaded from a content folder");
        }

        // The chain holds only the templates being expanded right now, so using one twice side by
        // side is fine. If A uses B and B uses A, the second A is refused with "A -> B -> A". A
        // repeat can only turn up in a nested use, which has a user.
        if (_templateChain.Contains(name, StringComparer.Ordinal))
        {
            throw user!.Fail(namePath, $"template cycle: {string.Join(" -> ", _templateChain)} -> {name}");
        }

        // Tells how the build got here, innermost use first, with the user's own trail appended
        // after a semicolon.
        var via = user is null ? null : $"in template \"{name}\" used at {user.File} {usePath}" + (user.Via is null ? string.Empty : "; " + user.Via);
        var (json, file) = content.ReadTemplate(name, namePath, user, via);
        // A new scope for each expansion keeps the ids of two instances of one template apart.
        var inner = new ReadContext(file, new ReferenceScope(), content, via);
        // The name must be on the chain before the build, where nested uses look for it, and off
        // it afterwards so that a sibling may use the template again. A throw leaves it there, but
        // SceneFile makes a new builder for every load.
        _templateChain.Add(name);
        var root = BuildObject(json, parent, "$", inner);
        _templateChain.RemoveAt(_templateChain.Count - 1);
        inner.Scope!.AddRoot(root);
        inner.Scope.Seal();
        return root;
    }

    /// <summary>
    /// Overrides, in order: <c>{"path": "Body/Hand", "component": "Mover", "index": 0, field: value, ...}</c>
    /// sets fields of a component; without "component" the item sets the object's own keys. The path
    /// is relative to the instance's root (absent: the root itself).
    /// </summary>
    private void ApplyOverrides(GameObject root, string template, JsonElement overrides, string path, ReadContext context)
    {
        if (overrides.ValueKind != JsonValueKind.Array)
        {
            throw ValueReader.Expected(context, path, "an array of overrides", overrides);
        }

        var i = 0;
        foreach (var item in overrides.EnumerateArray())
        {
            var itemPath = JsonText.Index(path, i++);
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw ValueReader.Expected(context, itemPath, "an override: {\"path\": ..., \"component\": ..., field: value}", item);
            }

            var target = OverrideTarget(root, template, item, itemPath, context);
            if (item.TryGetProperty("component", out var componentJson))
            {
                OverrideComponent(target, item, componentJson, itemPath, context);
                continue;
            }

            foreach (var property in item.EnumerateObject())
            {
                // "path" only picks the target. Other keys are applied in the order written; keys
                // such as "id", "index" or "children" are not object properties and end in the
                // error.
                if (property.Name != "path" && !TryApplyObjectProperty(target, property, itemPath, context))
                {
                    throw context.Fail(
                        JsonText.Property(itemPath, property.Name),
                        "an override without \"component\" sets only the object's name, tag, layer, active, position, rotation or scale");
                }
            }
        }
    }

    private static GameObject OverrideTarget(GameObject root, string template, JsonElement item, string itemPath, ReadContext context)
    {
        if (!item.TryGetProperty("path", out var pathJson))
        {
            return root;
        }

        var at = JsonText.Property(itemPath, "path");
        if (pathJson.ValueKind != JsonValueKind.String)
        {
            throw ValueReader.Expected(context, at, "a path below the instance's root, such as \"Body/Hand\"", pathJson);
        }

        var objectPath = pathJson.GetString()!;
        // An empty path means the root, the same as no path at all.
        return objectPath.Length == 0
            ? root
            : root.FindPath(objectPath) ?? throw context.Fail(at, $"template \"{template}\" has no object \"{objectPath}\" below its root");
    }

    /// <summary>
    /// Finds the component by type and position among the target's components. Only "enabled" is
    /// applied here; the fields are queued.
    /// </summary>
    private void OverrideComponent(GameObject target, JsonElement item, JsonElement componentJson, string itemPath, ReadContext context)
    {
        var typePath = JsonText.Property(itemPath, "component");
        var type = ComponentType(ReadText(componentJson, typePath, context), typePath, context);
        var index = 0;
        if (item.TryGetProperty("index", out var indexJson))
        {
            // A negative index passes this read but matches nothing below, so it ends in the "no
            // index" error.
            index = (int)ValueReader.Read(indexJson, typeof(int), JsonText.Property(itemPath, "index"), context)!;
        }

        var seen = 0;
        Component? component = null;
        foreach (var candidate in target.Components)
        {
            // Derived types count as matches too, and seen goes up only on a match. With Mover,
            // Light, Mover and index 1, the first Mover compares 0, Light is skipped and the
            // second Mover compares 1 and is taken.
            if (type.IsInstanceOfType(candidate) && seen++ == index)
            {
                component = candidate;
                break;
            }
        }

        if (component is null)
        {
            // The loop ran to its end here, so seen is the full number of matches.
            throw context.Fail(typePath, seen == 0 ? $"{target.Name} has no {type.Name}" : $"{target.Name} has {seen} {type.Name}, so no index {index}");
        }

        if (item.TryGetProperty("enabled", out var enabled))
        {
            component.SetEnabledRaw(ReadBool(enabled, JsonText.Property(itemPath, "enabled"), context));
        }

        // The template's own jobs were queued while it was expanded, so this one runs after them
        // and its values win.
        _jobs.Add(new FieldJob(component, item, itemPath, context, FieldJob.OverrideKeys));
    }
}
