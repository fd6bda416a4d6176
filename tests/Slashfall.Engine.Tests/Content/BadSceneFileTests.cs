/*
 * Feeds SceneFile.Load one broken scene at a time and checks the reported error, the untouched
 * scene and the log. Each row of the Cases table holds a label, the faulty JSON, the start of the
 * expected location and a fragment of the message. The single theory wraps that JSON in a scene
 * beside valid objects and loads it into a scene that already holds one object. The JSON is passed
 * as text and never written to disk, so ContentFixture serves here only for its unique tag and its
 * captured log.
 */
using Slashfall.Engine.Content;

namespace Slashfall.Engine.Tests.Content;

/// <summary>Every kind of fault in a scene file: one error, at the right place, saying what was expected, and nothing added.</summary>
public sealed class BadSceneFileTests
{
    /// <summary>
    /// A valid neighbour for the faulty object. It has to stay valid itself, or its own fault would
    /// show up in rows that test something else. Since it would load without trouble alone, its
    /// absence afterwards shows that one bad object refuses the whole file.
    /// </summary>
    private const string Good = """{ "name": "Fine", "components": [ { "type": "ContentProbe" } ] }""";

    /// <summary>
    /// Without '!' the second value becomes one element of "objects", so its location normally
    /// begins with $.objects[0]. A location that begins with $.objects[2] makes the test put two
    /// valid objects ahead of it, which shows that the index is counted and not fixed. Range rows
    /// sit just past a limit, such as layer 32 after 31 or byte 256 after 255, while 1e39 is beyond
    /// what a float can hold. Rows about a missing component give the object an id and refer back
    /// to it, so that the reference resolves and only the component lookup fails.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // name, objects (or a whole file when it starts with '!'), location, message fragment
        { "bad JSON", "!{ \"objects\": [ { \"name\": fast } ] }", "line 1, column", "invalid JSON" },
        { "bad JSON on a later line", "!{ \"objects\": [\n  { \"name\": \"a\" }\n  { \"name\": \"b\" } ] }", "line 3, column", "invalid JSON" },
        { "repeated key", "!{ \"objects\": [ { \"name\": \"a\", \"children\": [ { \"tag\": \"x\", \"tag\": \"y\" } ] } ] }", "$.objects[0].children[0].tag", "Duplicate property 'tag'" },
        { "not an object", "![]", "$", "expected a scene" },
        { "unknown top key", "!{ \"objects\": [], \"extra\": 1 }", "$.extra", "only \"objects\"" },
        { "missing objects", "!{ }", "$", "\"objects\" is missing" },
        { "objects not a list", "!{ \"objects\": 3 }", "$.objects", "expected an array of objects, got 3" },
        { "object not an object", "\"box\"", "$.objects[0]", "expected an object, got \"box\"" },
        { "unknown object key", """{ "positon": [0, 0, 0] }""", "$.objects[0].positon", "unknown key" },
        { "name not text", """{ "name": 3 }""", "$.objects[0].name", "expected a text, got 3" },
        { "bad layer name", """{ "layer": "Lava" }""", "$.objects[0].layer", "expected a layer number from 0 to 31 or a layer name (Default" },
        { "layer out of range", """{ "layer": 32 }""", "$.objects[0].layer", "got 32" },
        { "active not bool", """{ "active": "yes" }""", "$.objects[0].active", "expected true or false" },
        { "short position", """{ "position": [1, 2] }""", "$.objects[0].position", "expected [x, y, z] (3 numbers), got an array of 2" },
        { "bad rotation", """{ "rotation": [1, 2] }""", "$.objects[0].rotation", "expected a rotation" },
        { "components not a list", """{ "components": {} }""", "$.objects[0].components", "expected an array of components" },
        { "component without type", """{ "components": [ { "count": 1 } ] }""", "$.objects[0].components[0]", "needs \"type\"" },
        { "unknown component", """{ "components": [ { "type": "Nope" } ] }""", "$.objects[0].components[0].type", "unknown component type \"Nope\"" },
        { "transform component", """{ "components": [ { "type": "Transform" } ] }""", "$.objects[0].components[0].type", "has its transform already" },
        { "unknown field", """{ "components": [ { "type": "ContentProbe", "sped": 1 } ] }""", "$.objects[0].components[0].sped", "ContentProbe has no scene-set field \"sped\" (its fields: count, speed" },
        { "runtime field", """{ "components": [ { "type": "ContentProbe", "runtimeOnly": 1 } ] }""", "$.objects[0].components[0].runtimeOnly", "no scene-set field" },
        { "float as text", """{ "components": [ { "type": "ContentProbe", "speed": "fast" } ] }""", "$.objects[2].components[0].speed", "expected a number, got \"fast\"" },
        { "int with fraction", """{ "components": [ { "type": "ContentProbe", "count": 2.5 } ] }""", "$.objects[0].components[0].count", "expected a whole number from -2147483648 to 2147483647, got 2.5" },
        { "byte too big", """{ "components": [ { "type": "ContentProbe", "small": 256 } ] }""", "$.objects[0].components[0].small", "from 0 to 255, got 256" },
        { "bool as number", """{ "components": [ { "type": "ContentProbe", "armed": 1 } ] }""", "$.objects[0].components[0].armed", "expected true or false, got 1" },
        { "unknown enum name", """{ "components": [ { "type": "ContentProbe", "faction": "Pirate" } ] }""", "$.objects[0].components[0].faction", "expected one of Neutral, Hero, Villain" },
        { "enum as number", """{ "components": [ { "type": "ContentProbe", "faction": 1 } ] }""", "$.objects[0].components[0].faction", "expected one of" },
        { "two names for a plain enum", """{ "components": [ { "type": "ContentProbe", "faction": "Hero, Villain" } ] }""", "$.objects[0].components[0].faction", "expected one of" },
        { "float past its range", """{ "components": [ { "type": "ContentProbe", "speed": 1e39 } ] }""", "$.objects[0].components[0].speed", "expected a finite number from -3.4e38 to 3.4e38, got 1e39" },
        { "vector element past the float range", """{ "components": [ { "type": "ContentProbe", "v3": [1, -1e39, 3] } ] }""", "$.objects[0].components[0].v3[1]", "expected a finite number from -3.4e38 to 3.4e38, got -1e39" },
        { "position past the float range", """{ "position": [0, 0, 1e39] }""", "$.objects[0].position[2]", "expected a finite number from -3.4e38 to 3.4e38, got 1e39" },
        { "vector element text", """{ "components": [ { "type": "ContentProbe", "v3": [1, "2", 3] } ] }""", "$.objects[0].components[0].v3[1]", "expected a number, got \"2\"" },
        { "bad colour", """{ "components": [ { "type": "ContentProbe", "tint": "#12345g" } ] }""", "$.objects[0].components[0].tint", "expected a colour" },
        { "list element", """{ "components": [ { "type": "ContentProbe", "names": ["a", 5] } ] }""", "$.objects[0].components[0].names[1]", "expected a text, got 5" },
        { "nested scene data", """{ "components": [ { "type": "ContentProbe", "route": { "wait": "long" } } ] }""", "$.objects[0].components[0].route.wait", "expected a number" },
        { "nested unknown field", """{ "components": [ { "type": "ContentProbe", "route": { "speed": 1 } } ] }""", "$.objects[0].components[0].route.speed", "ProbeRoute has no scene-set field \"speed\"" },
        { "struct from text", """{ "components": [ { "type": "ContentProbe", "range": "wide" } ] }""", "$.objects[0].components[0].range", "expected an object of ProbeRange fields" },
        { "unknown asset", """{ "components": [ { "type": "ContentProbe", "material": "no-such-material" } ] }""", "$.objects[0].components[0].material", "no ProbeMaterial asset named \"no-such-material\"" },
        { "abstract inline", """{ "components": [ { "type": "ContentProbe", "skin": {} } ] }""", "$.objects[0].components[0].skin", "expected the name of a ProbeSkin asset" },
        { "delegate field", """{ "components": [ { "type": "ContentProbe", "callback": "x" } ] }""", "$.objects[0].components[0].callback", "cannot be set from content" },
        { "fields not an object", """{ "components": [ { "type": "ContentProbe", "fields": 1 } ] }""", "$.objects[0].components[0].fields", "expected an object of field values" },
        { "reference as text", """{ "components": [ { "type": "ContentProbe", "target": "Hero" } ] }""", "$.objects[0].components[0].target", "expected a GameObject reference" },
        { "dangling id", """{ "components": [ { "type": "ContentProbe", "target": { "ref": "ghost" } } ] }""", "$.objects[0].components[0].target.ref", "no object or component with id \"ghost\"" },
        { "dangling path", """{ "components": [ { "type": "ContentProbe", "target": { "path": "Fine/Missing" } } ] }""", "$.objects[0].components[0].target.path", "no object at path \"Fine/Missing\"" },
        { "ref and path", """{ "components": [ { "type": "ContentProbe", "target": { "ref": "a", "path": "b" } } ] }""", "$.objects[0].components[0].target", "expected a reference" },
        { "unknown reference key", """{ "components": [ { "type": "ContentProbe", "target": { "id": "a" } } ] }""", "$.objects[0].components[0].target.id", "only \"ref\" or \"path\"" },
        { "missing component on target", """{ "id": "me", "components": [ { "type": "ContentProbe", "linker": { "ref": "me" } } ] }""", "$.objects[0].components[0].linker", "id \"me\" (GameObject) has no ContentLinker" },
        { "named component missing", """{ "id": "me", "components": [ { "type": "ContentProbe", "linker": { "ref": "me", "component": "ContentLinker" } } ] }""", "$.objects[0].components[0].linker.component", "has no ContentLinker" },
        { "object for any component", """{ "id": "me", "children": [ { "components": [ { "type": "ContentLinker", "any": { "ref": "me" } } ] } ] }""", "$.objects[0].children[0].components[0].any", "id \"me\" is an object and the field holds any component: add \"component\"" },
        { "template field without folder", """{ "components": [ { "type": "ContentProbe", "spawn": "enemy" } ] }""", "$.objects[0].components[0].spawn", "not loaded from a content folder" },
        { "template without folder", """{ "template": "enemy" }""", "$.objects[0].template", "not loaded from a content folder" },
        { "repeated id", """{ "id": "a", "children": [ { "id": "a" } ] }""", "$.objects[0].children[0].id", "id \"a\" is already used" },
    };

    /// <summary>
    /// Builds the file text from the row, loads it, then checks the result first, the scene second
    /// and the log last. All rows share these checks, so a new kind of fault needs only a new row,
    /// provided that it gives a single error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Load_BadFile_GivesOneErrorAtThePathAndAddsNothing(string name, string objects, string location, string message)
    {
        using var content = new ContentFixture();
        // The tag makes the name unique to this run, so searching the log for it later finds only
        // errors of this load, even when other tests log at the same moment.
        var file = $"bad-{content.Tag}.scene.json";
        // JSON cannot begin with '!', so the mark is never mistaken for content; [1..] drops it
        // and "![]" is loaded as "[]". Otherwise the value is wrapped: { "name": 3 } becomes {
        // "objects": [ { "name": 3 }, Good ] }. In these raw strings single braces are literal and
        // only double ones insert a value. Valid objects follow the faulty one in both wrapped
        // layouts.
        var json = objects.StartsWith('!')
            ? objects[1..]
            : location.StartsWith("$.objects[2]", StringComparison.Ordinal)
                ? $$"""{ "objects": [ {{Good}}, {{Good}}, {{objects}}, {{Good}} ] }"""
                : $$"""{ "objects": [ {{objects}}, {{Good}} ] }""";
        var scene = new Scene();
        // An object from before the load, so that the later check can tell "nothing added" from
        // "scene emptied".
        scene.CreateObject("Existing");

        // No content folder is passed, which is what the two template rows rely on. A fault has to
        // come back in the result; an exception here would fail the row.
        var result = SceneFile.Load(scene, json, file);

        // The row's label is the failure message, so a row that loads by mistake can be found.
        Assert.False(result.Succeeded, name);
        Assert.Equal(file, result.Error!.File);
        Assert.True(result.Error.Location.StartsWith(location, StringComparison.Ordinal), result.Error.ToString());
        Assert.Contains(message, result.Error.Message, StringComparison.Ordinal);
        Assert.Empty(result.Roots);
        // Names are compared as a full list, so an extra object at any depth that AllObjects
        // reaches would fail. In the $.objects[2] row two valid objects come before the fault, and
        // they must not remain either.
        Assert.Equal(["Existing"], scene.AllObjects().Select(o => o.Name));
        // Comparing with a list of one checks two things together: the fault is logged exactly
        // once, and the log line has the same text as the error handed to the caller.
        Assert.Equal([result.Error.ToString()], content.ErrorsAbout(file));
    }
}
