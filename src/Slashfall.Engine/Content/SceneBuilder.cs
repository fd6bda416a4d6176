/*
 * Turns scene and template JSON into detached GameObject hierarchies. BuildObject is the centre of
 * the recursion: an entry with a "template" key goes to BuildInstance, while any other becomes a
 * new object whose keys and body are read in turn. BuildComponent creates and attaches components
 * but leaves their fields as jobs on _jobs, which SetFields runs once the outermost hierarchy is
 * complete. Faults are thrown and caught in SceneFile, which makes a new builder for each load and
 * afterwards attaches the result to the scene.
 */
using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>
/// Builds objects from scene and template JSON in two passes. The first builds the whole
/// hierarchy (objects, their placement, components, template instances) detached from the scene
/// and notes every id; the second sets component fields, when everything a reference may point at
/// exists. Nothing here touches the live scene: on the first fault the half-built objects are
/// simply dropped.
/// </summary>
internal sealed partial class SceneBuilder(Scene scene, ContentFolder? content)
{
    private static readonly string[] ObjectKeys = ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template"];

    /// <summary>
    /// Field work waiting for the second pass. The order of the list matters: when two jobs set the
    /// same field, the later one wins.
    /// </summary>
    private readonly List<FieldJob> _jobs = [];
    /// <summary>
    /// Names of the templates being expanded, outermost first; the check for cycles reads it.
    /// </summary>
    private readonly List<string> _templateChain = [];

    /// <summary>A scene file: <c>{"objects": [...]}</c>. Returns the top-level objects, built and filled.</summary>
    public List<GameObject> BuildScene(JsonElement file, ReadContext context)
    {
        if (file.ValueKind != JsonValueKind.Object)
        {
            throw ValueReader.Expected(context, "$", "a scene: {\"objects\": [...]}", file);
        }

        JsonElement? objects = null;
        foreach (var property in file.EnumerateObject())
        {
            // Unknown keys are refused rather than skipped, so a misspelt "objects" is reported by
            // its own path.
            if (property.Name != "objects")
            {
                throw context.Fail(JsonText.Property("$", property.Name), "a scene file has only \"objects\"");
            }

            objects = property.Value;
        }

        // A missing key and a value of the wrong kind both fail the pattern, and each gets its own
        // message.
        if (objects is not { ValueKind: JsonValueKind.Array } list)
        {
            throw objects is null
                ? context.Fail("$", "expected a scene: {\"objects\": [...]}, and \"objects\" is missing")
                : ValueReader.Expected(context, "$.objects", "an array of objects", objects.Value);
        }

        var roots = new List<GameObject>();
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Top-level objects have no parent yet; SceneFile.Attach adds them to the scene.
            var root = BuildObject(entry, null, JsonText.Index("$.objects", i++), context);
            context.Scope!.AddRoot(root);
            roots.Add(root);
        }

        context.Scope!.Seal();
        // Runs after every root is built and in the scope, so a field of the first object may
        // refer to the last one.
        SetFields();
        return roots;
    }

    /// <summary>One template on its own (not an instance inside another file), built and filled.</summary>
    public GameObject BuildTemplate(string name)
    {
        // The null user marks a template that no file uses. ExpandTemplate creates and seals the
        // scope itself, so only the fields are left to do.
        var root = ExpandTemplate(name, null, "$", null);
        SetFields();
        return root;
    }

    private GameObject BuildObject(JsonElement entry, Transform? parent, string path, ReadContext context)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw ValueReader.Expected(context, path, "an object", entry);
        }

        // The key alone decides, whatever its value; BuildInstance then refuses a value that is
        // not a non-empty text.
        if (entry.TryGetProperty("template", out _))
        {
            return BuildInstance(entry, parent, path, context);
        }

        // This name stays if the entry sets none.
        var obj = scene.CreateDetachedObject("GameObject");
        obj.Transform.AttachInitial(parent);
        var body = ReadObjectKeys(obj, entry, path, context, isInstance: false);
        BuildBody(obj, body, path, context);
        return obj;
    }

    private void BuildChildren(GameObject obj, JsonElement children, string path, ReadContext context)
    {
        if (children.ValueKind != JsonValueKind.Array)
        {
            throw ValueReader.Expected(context, path, "an array of objects", children);
        }

        var i = 0;
        foreach (var child in children.EnumerateArray())
        {
            // The result can be ignored because the child, plain object or template instance, is
            // attached to obj.Transform as it is built.
            BuildObject(child, obj.Transform, JsonText.Index(path, i++), context);
        }
    }

    private void BuildComponents(GameObject obj, JsonElement components, string path, ReadContext context)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            throw ValueReader.Expected(context, path, "an array of components", components);
        }

        var i = 0;
        foreach (var entry in components.EnumerateArray())
        {
            BuildComponent(obj, entry, JsonText.Index(path, i++), context);
        }
    }

    private void BuildComponent(GameObject obj, JsonElement entry, string path, ReadContext context)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw ValueReader.Expected(context, path, "a component: {\"type\": \"Name\", field: value, ...}", entry);
        }

        if (!entry.TryGetProperty("type", out var typeJson))
        {
            throw context.Fail(path, "a component needs \"type\", the name of its class");
        }

        var typePath = JsonText.Property(path, "type");
        var type = ComponentType(ReadText(typeJson, typePath, context), typePath, context);
        Component component;
        try
        {
            component = ComponentFactory.Create(type);
        }
        catch (Exception e)
        {
            throw context.Fail(typePath, $"could not create a {type.Name}: {e.Message}");
        }

        if (entry.TryGetProperty("enabled", out var enabled))
        {
            // Set before the component is attached, and well before SceneFile.Attach runs the
            // callbacks, so a component disabled in the file starts out disabled.
            component.SetEnabledRaw(ReadBool(enabled, JsonText.Property(path, "enabled"), context));
        }

        obj.AttachComponent(component);
        if (entry.TryGetProperty("id", out var id))
        {
            // The id stands for the component, not for the object that carries it, and belongs to
            // the scope of the file being read.
            context.Scope!.AddId(ReadText(id, JsonText.Property(path, "id"), context), component, JsonText.Property(path, "id"), context);
        }

        // Only queued, since a field may refer to an object or component that comes later in the
        // file.
        _jobs.Add(new FieldJob(component, entry, path, context, FieldJob.ComponentKeys));
    }

    private static Type ComponentType(string name, string path, ReadContext context)
    {
        if (name == nameof(Transform))
        {
            throw context.Fail(path, "every object has its transform already: set position, rotation and scale on the object");
        }

        return ComponentTypes.Find(name, out var problem) ?? throw context.Fail(path, problem!);
    }

    /// <summary>Second pass: every component's fields, in file order; a template's own values before the instance's overrides.</summary>
    private void SetFields()
    {
        // A job must not queue another one: adding to the list during this loop would make the
        // enumeration throw.
        foreach (var job in _jobs)
        {
            job.Run();
        }

        // Without this, another build with the same builder would set these fields again.
        _jobs.Clear();
    }
}
