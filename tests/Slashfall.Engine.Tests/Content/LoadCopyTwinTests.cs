/*
 * Loads a scene whose probe component has many kinds of field set, instantiates its "Body" object,
 * and compares original and copy field by field. FieldPlan supplies the fields to compare, so a
 * field added to a component's plan is covered without touching the loop. Canonical turns each
 * value into text, recursing through lists, scene data classes and structs, and PathFrom writes
 * object references relative to the hierarchy's own root. Equal text then means equal data with
 * inner references at matching places. Identity checks at the end cover what the text cannot show.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Slashfall.Engine.Content;

namespace Slashfall.Engine.Tests.Content;

/// <summary>Loading and copying go through the same field plans: a copy of a loaded object carries exactly what the file set.</summary>
public sealed class LoadCopyTwinTests
{
    [Fact]
    public void LoadedObjectAndItsCopy_HaveEqualSceneSetFields()
    {
        var material = new ProbeMaterial { shader = "twin" };
        // AssetRegistry is reached statically, so the name is made unique to keep this entry apart
        // from those of other tests.
        var name = "twin-" + Guid.NewGuid().ToString("N");
        AssetRegistry.Register(name, material);
        var scene = new Scene();
        // With two dollar signs, single braces are plain JSON and only the doubled ones around
        // name are filled in.
        var result = SceneFile.Load(scene, $$"""
            { "objects": [
              { "name": "Outside", "id": "outside" },
              { "name": "Body", "components": [
                  { "type": "ContentProbe", "id": "probe", "count": 3, "speed": 0.5, "label": "cut me", "faction": "Hero",
                    "v3": [1, 2, 3], "turn": [10, 20, 30], "tint": [0.1, 0.2, 0.3, 0.4], "numbers": [4, 5], "names": ["x"],
                    "optional": 2, "route": { "points": [[1, 1, 1]], "wait": 3, "marker": { "path": "Body/Half" } },
                    "range": { "min": 1, "max": 2 }, "material": "{{name}}", "target": { "ref": "outside" },
                    "anchor": { "path": "Body/Half" }, "linker": { "ref": "half" },
                    "group": [ { "ref": "outside" }, { "path": "Body/Half" } ], "_hidden": 8, "fields": { "type": 2 } } ],
                "children": [ { "name": "Half", "id": "half", "components": [
                  { "type": "ContentLinker", "probe": { "ref": "probe" }, "any": { "ref": "probe" }, "other": { "ref": "outside" } } ] } ] }
            ] }
            """, "twin.scene.json");
        Assert.True(result.Succeeded, result.Error?.ToString());
        var original = scene.Find("Body")!;

        var copy = scene.Instantiate(original);

        var originalComponents = original.GetComponentsInChildren<Component>(includeInactive: true);
        var copyComponents = copy.GetComponentsInChildren<Component>(includeInactive: true);
        // Equal types in equal order are what allow the loop below to pair components by index.
        // Inactive objects are included on both sides so that none escapes the comparison.
        Assert.Equal(originalComponents.Select(c => c.GetType()), copyComponents.Select(c => c.GetType()));
        for (var i = 0; i < originalComponents.Count; i++)
        {
            foreach (var field in FieldPlan.For(originalComponents[i].GetType()).Fields)
            {
                // Each side is written against its own root. The route's marker reads "object
                // ~/Body/Half" for both, although the two are different objects; a copy still
                // pointing into the original would not be found under the copy's root and would
                // read "outside" instead.
                var loaded = Canonical(field.GetBoxed(originalComponents[i]), original);
                var copied = Canonical(field.GetBoxed(copyComponents[i]), copy);
                Assert.True(loaded == copied, $"{originalComponents[i].GetType().Name}.{field.Name}: loaded {loaded}, copied {copied}");
            }
        }

        // Storage is the copy's own; references inside moved with it, the outside one stayed.
        var probe = original.GetComponent<ContentProbe>()!;
        var probeCopy = copy.GetComponent<ContentProbe>()!;
        // Equal text would also result from a shared list, so separate storage has to be checked
        // by identity.
        Assert.NotSame(probe.numbers, probeCopy.numbers);
        Assert.NotSame(probe.route, probeCopy.route);
        Assert.Same(copy.FindChild("Half"), probeCopy.route.marker);
        Assert.Same(scene.Find("Outside"), probeCopy.target);
        Assert.Same(material, probeCopy.material);
    }

    /// <summary>
    /// A value written so that two hierarchies compare equal when they hold equal data and their
    /// inner references sit at the same places: references read as paths from the root.
    /// </summary>
    private static string Canonical(object? value, GameObject root) => value switch
    {
        null => "null",
        GameObject obj => "object " + PathFrom(root, obj),
        Component component => $"component {PathFrom(root, component.GameObject)}#{component.GetType().Name}#{component.GameObject.Components.ToList().IndexOf(component)}",
        string text => '"' + text + '"',
        IFormattable formattable when value.GetType().IsPrimitive || value is Enum => formattable.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(item => Canonical(item, root))) + "]",
        _ when value.GetType().IsDefined(typeof(SceneDataAttribute), inherit: false) =>
            "{" + string.Join(", ", FieldPlan.For(value.GetType()).Fields.Select(f => f.Name + ": " + Canonical(f.GetBoxed(value), root))) + "}",
        _ when value.GetType().IsValueType && FieldPlan.For(value.GetType()).Fields.Count > 0 =>
            "(" + string.Join(", ", FieldPlan.For(value.GetType()).Fields.Select(f => f.Name + ": " + Canonical(f.GetBoxed(value), root))) + ")",
        // Shared assets: the same instance on both sides.
        _ when !value.GetType().IsValueType => "shared#" + RuntimeHelpers.GetHashCode(value).ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>
    /// Climbs from the object to the root, putting each name in front, so Half under Body gives
    /// "~/Body/Half". The root's own name is part of the path, which means a copy must keep its
    /// original's name to compare equal.
    /// </summary>
    private static string PathFrom(GameObject root, GameObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Insert(0, t.GameObject.Name);
            // Compared by reference, because another object may carry the same name as the root.
            if (ReferenceEquals(t.GameObject, root))
            {
                return "~/" + string.Join("/", names);
            }
        }

        // Reached when the climb runs out of parents without meeting the root. The identity hash
        // makes both sides agree when they refer to the same outside object, as with "Outside"
        // here.
        return "outside " + RuntimeHelpers.GetHashCode(obj).ToString(CultureInfo.InvariantCulture);
    }
}
