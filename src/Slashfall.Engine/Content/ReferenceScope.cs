using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>
/// The objects one file can refer to: its ids (of objects and components) and its objects by path
/// from a top-level object ("Root/Child/Grandchild"). Each template instance has a scope of its
/// own, so ids inside a template never clash with the file that uses it. Paths are taken when the
/// scope is sealed, before the instance's overrides can rename anything.
/// </summary>
internal sealed class ReferenceScope
{
    private readonly Dictionary<string, EngineObject> _ids = new(StringComparer.Ordinal);
    private readonly List<GameObject> _roots = [];
    private Dictionary<string, GameObject>? _paths;

    public void AddRoot(GameObject root) => _roots.Add(root);

    public void AddId(string id, EngineObject target, string path, ReadContext context)
    {
        if (!_ids.TryAdd(id, target))
        {
            throw context.Fail(path, $"id \"{id}\" is already used in this file");
        }
    }

    /// <summary>Fixes the path names; the file's structure is complete.</summary>
    public void Seal()
    {
        _paths = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var root in _roots)
        {
            AddPaths(root, root.Name);
        }
    }

    /// <summary>Resolves <c>{"ref": id}</c> or <c>{"path": "A/B"}</c>, optionally with <c>"component": type</c>, for a field of <paramref name="fieldType"/>.</summary>
    public EngineObject Resolve(JsonElement reference, Type fieldType, string path, ReadContext context)
    {
        string? id = null, objectPath = null, componentName = null;
        foreach (var property in reference.EnumerateObject())
        {
            var propertyPath = JsonText.Property(path, property.Name);
            switch (property.Name)
            {
                case "ref":
                    id = ValueReader.ReadName(property.Value, propertyPath, context, "an id");
                    break;
                case "path":
                    objectPath = ValueReader.ReadName(property.Value, propertyPath, context, "a path such as \"Root/Child\"");
                    break;
                case "component":
                    componentName = ValueReader.ReadName(property.Value, propertyPath, context, "a component type name");
                    break;
                default:
                    throw context.Fail(propertyPath, "a reference has only \"ref\" or \"path\", and optionally \"component\"");
            }
        }

        if ((id is null) == (objectPath is null))
        {
            throw context.Fail(path, "expected a reference: {\"ref\": \"id\"} or {\"path\": \"Root/Child\"}, optionally with \"component\"");
        }

        EngineObject target;
        string described;
        if (id is not null)
        {
            target = _ids.GetValueOrDefault(id) ?? throw context.Fail(JsonText.Property(path, "ref"), $"no object or component with id \"{id}\" in this file");
            described = $"id \"{id}\"";
        }
        else
        {
            target = FindPath(objectPath!) ?? throw context.Fail(JsonText.Property(path, "path"), $"no object at path \"{objectPath}\" in this file");
            described = $"path \"{objectPath}\"";
        }

        if (componentName is not null)
        {
            var componentPath = JsonText.Property(path, "component");
            var componentType = componentName == nameof(Transform)
                ? typeof(Transform)
                : ComponentTypes.Find(componentName, out var problem) ?? throw context.Fail(componentPath, problem!);
            var owner = target as GameObject ?? ((Component)target).GameObject;
            target = FirstComponent(owner, componentType) ?? throw context.Fail(componentPath, $"{described} ({owner.Name}) has no {componentType.Name}");
        }

        return Fit(target, fieldType, described, path, context);
    }

    /// <summary>Turns what the reference names into what the field holds: the object, its transform or one of its components.</summary>
    private static EngineObject Fit(EngineObject target, Type fieldType, string described, string path, ReadContext context)
    {
        if (fieldType.IsInstanceOfType(target))
        {
            return target;
        }

        var owner = target as GameObject ?? ((Component)target).GameObject;
        if (fieldType == typeof(GameObject))
        {
            return owner;
        }

        if (fieldType == typeof(Component) && target is GameObject)
        {
            // Any component would do, and the first is always the transform: make the file say which.
            throw context.Fail(path, $"{described} is an object and the field holds any component: add \"component\": \"TypeName\"");
        }

        if (typeof(Component).IsAssignableFrom(fieldType))
        {
            return FirstComponent(owner, fieldType) ?? throw context.Fail(path, $"{described} ({owner.Name}) has no {fieldType.Name}");
        }

        throw context.Fail(path, $"{described} is a {target.GetType().Name}, expected a {fieldType.Name}");
    }

    private static Component? FirstComponent(GameObject owner, Type type)
    {
        foreach (var component in owner.Components)
        {
            if (type.IsInstanceOfType(component))
            {
                return component;
            }
        }

        return null;
    }

    private GameObject? FindPath(string objectPath)
    {
        if (_paths is null)
        {
            throw new InvalidOperationException("paths are read only once the file's objects are all built");
        }

        return _paths.GetValueOrDefault(objectPath.Trim('/'));
    }

    private void AddPaths(GameObject obj, string path)
    {
        // The first of several same-named siblings keeps the path.
        if (!_paths!.TryAdd(path, obj))
        {
            return;
        }

        foreach (var child in obj.Transform.Children)
        {
            AddPaths(child.GameObject, path + "/" + child.GameObject.Name);
        }
    }
}
