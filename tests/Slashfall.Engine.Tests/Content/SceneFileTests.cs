/*
 * Checks that SceneFile.Load builds a live hierarchy from JSON: placement, component fields,
 * references, creation callbacks and event bindings. Each test loads inline text into its own
 * Scene, checks the result, and then inspects the objects and components. References may point
 * forward in the file, so they can be settled only once the things they name exist, and Awake must
 * come after that. Asset names are registered through the static AssetRegistry, so the test that
 * needs them makes them unique.
 */
using System.Numerics;
using Slashfall.Engine.Content;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Tests.Content;

public sealed class SceneFileTests
{
    /// <summary>
    /// Gives every load its own source name, so messages from different loads can be told apart.
    /// </summary>
    private static ContentLoadResult Load(Scene scene, string json) =>
        SceneFile.Load(scene, json, "scene-" + Guid.NewGuid().ToString("N") + ".scene.json");

    [Fact]
    public void Load_ObjectsWithPlacementLayersAndChildren_BuildsTheHierarchy()
    {
        var scene = new Scene();
        var result = Load(scene, """
            {
              // comments and trailing commas are fine in hand-written content
              "objects": [
                { "name": "Camera rig", "tag": "Player", "layer": "Cuttable", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "children": [
                    { "name": "Arm", "layer": 9, "active": false, "position": [0, 1, 0], "scale": [1, 2, 3],
                      "children": [ { "name": "Hand" } ] },
                  ] },
                { "name": "Second" },
              ]
            }
            """);

        Assert.True(result.Succeeded, result.Error?.ToString());
        // The trailing commas in the text must not add empty entries, and the roots keep the order
        // of the file.
        Assert.Equal(["Camera rig", "Second"], scene.Roots.Select(r => r.Name));
        Assert.Equal(result.Roots, scene.Roots);
        var rig = scene.Roots[0];
        Assert.Equal("Player", rig.Tag);
        Assert.Equal(Layers.Cuttable, rig.Layer);
        Assert.Equal(new Vector3(1, 2, 3), rig.Transform.Position);
        // A single number for scale applies to all three axes; the arm uses the three-number form.
        Assert.Equal(new Vector3(2), rig.Transform.LocalScale);
        // The angles are read back from a rotation, so they are compared within a tolerance rather
        // than exactly.
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), rig.Transform.EulerAngles) < 1e-3f);
        var arm = rig.FindPath("Arm")!;
        // A layer may be given by number as well as by name: 9 has to come out as FeverGround,
        // while the rig uses the name "Cuttable".
        Assert.Equal(Layers.FeverGround, arm.Layer);
        Assert.False(arm.ActiveSelf);
        // Hand is not switched off itself; it is inactive because its parent Arm is.
        Assert.False(rig.FindPath("Arm/Hand")!.ActiveInHierarchy);
        Assert.True(rig.ActiveInHierarchy);
        // Rotated 90 degrees about Y and scaled 2: the arm's local (0, 1, 0) is 2 up in the world.
        Assert.True(Vector3.Distance(new Vector3(1, 4, 3), arm.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Load_FieldValuesOfEveryKind_AreSetByName()
    {
        var material = new ProbeMaterial { shader = "unlit" };
        var skinName = "skin-" + Guid.NewGuid().ToString("N");
        AssetRegistry.Register("mat-" + skinName, material);
        // The provider answers null for names it does not know, so it claims nothing but this
        // test's own skin.
        AssetRegistry.RegisterProvider<ProbeSkin>(name => name == skinName ? new NamedProbeSkin(name) : null);
        var scene = new Scene();

        var result = Load(scene, $$"""
            { "objects": [ { "name": "P", "components": [ {
                "type": "ContentProbe",
                "count": 7, "speed": 2.5, "weight": 1e3, "armed": true, "label": "hi", "faction": "Villain",
                "senses": "Sight, Hearing", "big": 9007199254740993, "small": 255, "letter": "x",
                "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [0, 0, 90], "tint": "#ff8000",
                "numbers": [3, 2, 1], "names": ["a", "b"], "optional": 0.5,
                "route": { "points": [[0, 0, 0], [0, 1, 0]], "wait": 2, "owner": "Hero" },
                "range": { "min": -1, "max": 1 },
                "material": "mat-{{skinName}}",
                "skin": "{{skinName}}",
                "_hidden": 42,
                "fields": { "type": 5 }
              } ] } ] }
            """);

        Assert.True(result.Succeeded, result.Error?.ToString());
        var probe = scene.Roots[0].GetComponent<ContentProbe>()!;
        Assert.Equal(7, probe.count);
        Assert.Equal(2.5f, probe.speed);
        Assert.Equal(1000.0, probe.weight);
        Assert.True(probe.armed);
        Assert.Equal("hi", probe.label);
        Assert.Equal(ProbeFaction.Villain, probe.faction);
        // Flags are written as one comma-separated string and combined into a single value.
        Assert.Equal(ProbeSenses.Sight | ProbeSenses.Hearing, probe.senses);
        // This is 2 to the 53rd plus 1, which a double cannot hold. Reading it by way of a double
        // would give 9007199254740992, so the check proves the whole-number path keeps every
        // digit.
        Assert.Equal(9007199254740993L, probe.big);
        Assert.Equal(255, probe.small);
        Assert.Equal('x', probe.letter);
        Assert.Equal(new Vector2(1, 2), probe.v2);
        Assert.Equal(new Vector3(1, 2, 3), probe.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), probe.v4);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 90), MathUtil.ToEulerDegrees(probe.turn)) < 1e-3f);
        // In "#ff8000" the middle pair is hex 80, or 128, giving 128/255 for green. No alpha is
        // written, so it is 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), probe.tint);
        Assert.Equal([3, 2, 1], probe.numbers);
        Assert.Equal(["a", "b"], probe.names);
        Assert.Equal(0.5f, probe.optional);
        Assert.Equal([Vector3.Zero, Vector3.UnitY], probe.route.points);
        Assert.Equal(2f, probe.route.wait);
        Assert.Equal(ProbeFaction.Hero, probe.route.owner);
        Assert.Equal(-1f, probe.range.min);
        Assert.Equal(1f, probe.range.max);
        Assert.Same(material, probe.material);
        Assert.Equal(skinName, probe.skin!.Label);
        Assert.Equal(42, probe.Hidden);
        // Inside a component, "type" names the class to create. A field that is itself called
        // "type" must therefore be set through the nested "fields" object, here to 5.
        Assert.Equal(5, probe.type);
    }

    [Fact]
    public void Load_InlineClassObjectAndNulls_MakeNewInstancesOrClear()
    {
        var scene = new Scene();
        var result = Load(scene, """
            { "objects": [ { "components": [
              { "type": "ContentProbe", "material": { "shader": "lit", "tint": [0, 1, 0] }, "names": null, "optional": null, "enabled": false }
            ] } ] }
            """);

        Assert.True(result.Succeeded, result.Error?.ToString());
        var probe = scene.Roots[0].GetComponent<ContentProbe>()!;
        // Where the other test gives the material by asset name, an object in the same place
        // builds a new instance from its fields.
        Assert.Equal("lit", probe.material!.shader);
        Assert.Equal(Color.Green, probe.material.tint);
        // An explicit null clears the field, which differs from leaving the key out.
        Assert.Null(probe.names);
        Assert.Null(probe.optional);
        Assert.False(probe.Enabled);
        // The object has no name in the file and gets this default.
        Assert.Equal("GameObject", scene.Roots[0].Name);
    }

    [Fact]
    public void Load_ReferencesByIdPathAndComponent_PointAtTheLoadedThings()
    {
        var scene = new Scene();
        // Hero refers to Level and Door, which come later in the file, while Door refers back to
        // Hero, so no single pass in file order could settle both.
        var result = Load(scene, """
            { "objects": [
              { "id": "hero", "name": "Hero", "components": [
                  { "type": "ContentProbe", "id": "heroProbe",
                    "target": { "path": "Level/Door" },
                    "anchor": { "ref": "door" },
                    "linker": { "ref": "door", "component": "ContentLinker" },
                    "group": [ { "ref": "hero" }, { "path": "Level" }, null ],
                    "route": { "marker": { "ref": "heroProbe" } } } ] },
              { "name": "Level", "children": [
                  { "id": "door", "name": "Door", "components": [
                      { "type": "ContentLinker", "probe": { "ref": "hero" }, "any": { "ref": "heroProbe" }, "other": { "path": "Hero" } } ] } ] }
            ] }
            """);

        Assert.True(result.Succeeded, result.Error?.ToString());
        var hero = scene.Find("Hero")!;
        var door = scene.Find("Door")!;
        var probe = hero.GetComponent<ContentProbe>()!;
        var linker = door.GetComponent<ContentLinker>()!;
        Assert.Same(door, probe.target);
        // The field's type decides what a reference yields: "door" names an object, and a
        // Transform field receives that object's transform.
        Assert.Same(door.Transform, probe.anchor);
        Assert.Same(linker, probe.linker);
        // A null entry keeps its place in the list instead of being dropped.
        Assert.Equal([hero, scene.Find("Level")!, null!], probe.group);
        // The conversion works the other way too: "heroProbe" is a component's id, and a
        // GameObject field receives the object that owns it.
        Assert.Same(hero, probe.route.marker);
        // Here the id names the object Hero, and the field picks the ContentProbe found on it.
        Assert.Same(probe, linker.probe);
        Assert.Same(probe, linker.any);
        Assert.Same(hero, linker.other);
    }

    [Fact]
    public void Load_CreationCallbacks_RunOnceWithTheWholeFileInPlace()
    {
        var scene = new Scene();
        // Watcher stands first but depends on the last object, whose linker in turn refers to a
        // component listed after it. Calling Awake while objects are still being built would leave
        // both flags below false.
        var result = Load(scene, """
            { "objects": [
              { "name": "Watcher", "components": [ { "type": "AwakeWitness", "partner": { "ref": "late" }, "lookFor": "Latecomer" } ] },
              { "name": "Asleep", "active": false, "children": [ { "components": [ { "type": "AwakeWitness" } ] } ] },
              { "name": "Latecomer", "components": [ { "type": "ContentLinker", "id": "late", "probe": { "ref": "p" } }, { "type": "ContentProbe", "id": "p" } ] }
            ] }
            """);

        Assert.True(result.Succeeded, result.Error?.ToString());
        var watcher = scene.Find("Watcher")!.GetComponent<AwakeWitness>()!;
        Assert.Equal(1, watcher.awakeCount);
        Assert.True(watcher.sawPartnerWired);
        Assert.True(watcher.sawNamedObject);
        Assert.True(watcher.activeInHierarchyAtAwake);
        var asleep = scene.Find("Asleep")!.GetComponentInChildren<AwakeWitness>(includeInactive: true)!;
        // An object under an inactive parent still gets its one Awake call during loading; the
        // next check shows it ran while inactive.
        Assert.Equal(1, asleep.awakeCount);
        Assert.False(asleep.activeInHierarchyAtAwake);
    }

    [Fact]
    public void Load_ComponentTypeByFullName_ResolvesAShortNameThatIsAmbiguous()
    {
        var scene = new Scene();
        // Loaded into the same scene as the second file. Single below therefore also proves that
        // the failed load left no object behind.
        var ambiguous = Load(scene, """{ "objects": [ { "components": [ { "type": "TwinProbe" } ] } ] }""");
        var full = Load(scene, """
            { "objects": [ { "components": [
              { "type": "Slashfall.Engine.Tests.Content.TwinsA.TwinProbe", "a": 1 },
              { "type": "Slashfall.Engine.Tests.Content.TwinsB.TwinProbe", "b": 2 },
              { "type": "Slashfall.Engine.Tests.Content.ContentProbe" } ] } ] }
            """);

        // The message has to offer the full names, since writing one of them is how the author of
        // a file settles the clash.
        Assert.Contains("ambiguous", ambiguous.Error!.Message, StringComparison.Ordinal);
        Assert.Contains("Slashfall.Engine.Tests.Content.TwinsA.TwinProbe", ambiguous.Error.Message, StringComparison.Ordinal);
        Assert.True(full.Succeeded, full.Error?.ToString());
        Assert.Equal(1, scene.Roots.Single().GetComponent<TwinsA.TwinProbe>()!.a);
        Assert.Equal(2, scene.Roots.Single().GetComponent<TwinsB.TwinProbe>()!.b);
    }

    [Fact]
    public void Load_SceneBoundEventBindings_CallTheNamedOperation()
    {
        var scene = new Scene();
        var result = Load(scene, """
            { "objects": [
              { "name": "Button", "components": [ { "type": "EventProbe", "onFired": { "bindings": [
                  { "target": { "ref": "listener" }, "method": "Count" },
                  { "target": { "path": "Listener", "component": "EventProbe" }, "method": "Count" } ] } } ] },
              { "name": "Listener", "components": [ { "type": "EventProbe", "id": "listener" } ] }
            ] }
            """);
        Assert.True(result.Succeeded, result.Error?.ToString());

        // The load itself calls nothing; the listener's count starts to move only with this call.
        scene.Find("Button")!.GetComponent<EventProbe>()!.onFired.Invoke();

        // The two bindings reach the same listener, one by component id and one by path plus
        // component name, so a single Invoke counts twice.
        Assert.Equal(2, scene.Find("Listener")!.GetComponent<EventProbe>()!.calls);
    }
}
