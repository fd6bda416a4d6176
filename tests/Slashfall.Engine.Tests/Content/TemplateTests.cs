/*
 * Exercises templates, which are object trees kept in their own JSON files and placed into scenes
 * by name, with overrides or nested in other templates. The constructor writes an enemy template
 * and a squad built from two enemies; the tests then load scenes that use them or instantiate them
 * directly. Many assertions concern references, because ids and paths must resolve inside the
 * right instance. The failure tests require one logged error that names the faulty place, and a
 * scene left without objects.
 */
using System.Numerics;
using Slashfall.Engine.Content;

namespace Slashfall.Engine.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test class instance for each test case, so the fixture and the templates
    /// written by the constructor are made afresh and disposed afterwards.
    /// </summary>
    private readonly ContentFixture _content = new();

    public TemplateTests()
    {
        // An enemy whose parts refer to each other by id and by path inside the template.
        _content.Write("templates/enemy.json", """
            { "name": "Enemy", "tag": "Enemy", "layer": "Cuttable", "position": [0, 5, 0],
              "components": [ { "type": "ContentProbe", "id": "brain", "speed": 1, "label": "grunt", "target": { "ref": "hand" },
                                "anchor": { "path": "Enemy/Body/Hand" } } ],
              "children": [
                { "name": "Body", "children": [
                  { "id": "hand", "name": "Hand", "components": [ { "type": "ContentLinker", "probe": { "ref": "brain" } } ] } ] } ] }
            """);
        // A template made of another template.
        _content.Write("templates/squad.json", """
            { "name": "Squad", "children": [
                { "template": "enemy", "name": "Leader", "overrides": [ { "component": "ContentProbe", "label": "leader" } ] },
                { "template": "enemy", "name": "Follower" } ] }
            """);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The caller supplies the scene, so it can still be inspected when the load fails.
    /// </summary>
    private ContentLoadResult LoadScene(Scene scene, string name, string json)
    {
        _content.Write($"scenes/{name}.scene.json", json);
        return _content.Folder.LoadScene(scene, name);
    }

    [Fact]
    public void Instance_WithOverrides_KeepsTemplateValuesAndAppliesTheOverrides()
    {
        var scene = new Scene();
        // Overrides apply in order: the second renames Hand to Claw, so the third has to address
        // it as Body/Claw. The ids spot and boss belong to the scene file, so references written
        // in an override resolve there and not inside the template.
        var result = LoadScene(scene, "arena", """
            { "objects": [
              { "id": "spot", "name": "Spot" },
              { "template": "enemy", "id": "boss", "name": "Boss", "position": [3, 0, 0],
                "overrides": [
                  { "component": "ContentProbe", "speed": 4, "target": { "ref": "spot" }, "enabled": false },
                  { "path": "Body/Hand", "name": "Claw", "layer": 10 },
                  { "path": "Body/Claw", "component": "ContentLinker", "other": { "ref": "boss" } } ],
                "components": [ { "type": "ContentLinker", "probe": { "path": "Boss" } } ],
                "children": [ { "name": "Crown" } ] },
              { "template": "enemy" }
            ] }
            """);

        Assert.True(result.Succeeded, result.Error?.ToString());
        var boss = scene.Find("Boss")!;
        var probe = boss.GetComponent<ContentProbe>()!;
        // The instance's own position replaces the template's [0, 5, 0] and is not added to it.
        Assert.Equal(new Vector3(3, 0, 0), boss.Transform.Position);
        Assert.Equal("Enemy", boss.Tag);
        Assert.Equal(Layers.Cuttable, boss.Layer);
        Assert.Equal(4f, probe.speed);
        // The override on this component does not mention label, so the template's value must
        // survive.
        Assert.Equal("grunt", probe.label);
        Assert.False(probe.Enabled);
        Assert.Same(scene.Find("Spot"), probe.target);
        // Paths inside the template were fixed before the override renamed the hand.
        var claw = boss.FindPath("Body/Claw")!;
        Assert.Same(claw.Transform, probe.anchor);
        // The override gave the layer as the number 10, whereas the template gives its layer by
        // name; both forms must be understood.
        Assert.Equal(Layers.Bullet, claw.Layer);
        Assert.Same(probe, claw.GetComponent<ContentLinker>()!.probe);
        Assert.Same(boss, claw.GetComponent<ContentLinker>()!.other);
        // The template root has no ContentLinker, so the single one found here comes from the
        // instance's components list, which adds to the template's components.
        Assert.Same(probe, boss.GetComponents<ContentLinker>().Single().probe);
        Assert.NotNull(boss.FindChild("Crown"));

        // The plain instance is the template as written, wired to its own parts.
        var plain = scene.Roots[2];
        // Roots follow the order of the file: Spot, Boss, then the instance without overrides at
        // index 2.
        Assert.Equal("Enemy", plain.Name);
        Assert.Equal(new Vector3(0, 5, 0), plain.Transform.Position);
        var plainProbe = plain.GetComponent<ContentProbe>()!;
        Assert.Equal(1f, plainProbe.speed);
        Assert.True(plainProbe.Enabled);
        // Both enemies contain an object with the id hand. This one must be wired to its own hand,
        // not to the one under Boss.
        Assert.Same(plain.FindPath("Body/Hand"), plainProbe.target);
    }

    [Fact]
    public void NestedTemplates_EachInstanceGetsItsOwnIds()
    {
        var scene = new Scene();
        var result = LoadScene(scene, "squads", """
            { "objects": [ { "template": "squad", "name": "A" }, { "template": "squad", "name": "B",
              "overrides": [ { "path": "Follower", "component": "ContentProbe", "label": "rear" } ] } ] }
            """);

        Assert.True(result.Succeeded, result.Error?.ToString());
        var probes = scene.FindComponents<ContentProbe>();
        // The order is A's Leader and Follower, then B's. The squad template sets "leader" on both
        // leaders, and the scene's override changes B's Follower from "grunt" to "rear" without
        // touching A's.
        Assert.Equal(["leader", "grunt", "leader", "rear"], probes.Select(p => p.label));
        foreach (var probe in probes)
        {
            // After expansion the ids hand and brain occur four times in the scene. Following the
            // reference to the hand and back to the probe proves that neither end was bound to
            // another enemy.
            Assert.Same(probe.GameObject.FindPath("Body/Hand"), probe.target);
            Assert.Same(probe, ((GameObject)probe.target!).GetComponent<ContentLinker>()!.probe);
        }
    }

    [Fact]
    public void Instantiate_UnderAParentAtAPlacement_JoinsTheSceneWithCallbacks()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("Holder");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // Under a parent, the template's position is taken as local: (10, 0, 0) plus (0, 5, 0)
        // gives (10, 5, 0).
        var local = _content.Folder.Instantiate(scene, "enemy", parent.Transform)!;
        // The overload with a placement replaces the template's position, so the 5 on Y is gone
        // and the object stands at exactly (0, 0, -4).
        var placed = _content.Folder.GetTemplate("enemy")!.Instantiate(scene, new Vector3(0, 0, -4), Quaternion.Identity)!;

        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(10, 5, 0), local.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -4), placed.Transform.Position);
        // The first enemy is missing from the roots because it hangs under Holder; the Enemy
        // listed is the placed one.
        Assert.Equal(["Holder", "Enemy"], scene.Roots.Select(r => r.Name));
        Assert.Same(local.FindPath("Body/Hand"), local.GetComponent<ContentProbe>()!.target);
    }

    [Fact]
    public void Instantiate_UnderAnInactiveParent_IsInactiveInHierarchy()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("Off");
        parent.SetActive(false);

        var enemy = _content.Folder.Instantiate(scene, "enemy", parent.Transform)!;

        // The object's own flag stays on while the state derived from its parents is off, so
        // switching the parent on again is enough to activate it.
        Assert.True(enemy.ActiveSelf);
        Assert.False(enemy.ActiveInHierarchy);
        Assert.False(enemy.GetComponent<ContentProbe>()!.IsActiveAndEnabled);
    }

    /// <summary>
    /// A fault is attributed to the file that contains it. In the cycle a -&gt; b -&gt; a the error
    /// belongs to templates/b.json, whose child closes the loop, although the scene asked for a.
    /// Misuse in an instance or its overrides is charged to the scene file instead. The "brain" row
    /// shows that ids inside a template cannot be referenced from the scene that uses it.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadCases => new()
    {
        // templates to write ("name=json|..."), the scene's objects, file at fault ({0}: the scene), location, message
        { "", """{ "template": "ghost" }""", "scenes/{0}.scene.json", "$.objects[0].template", "no template \"ghost\" (templates/ghost.json not found)" },
        { "", """{ "template": "../secrets" }""", "scenes/{0}.scene.json", "$.objects[0].template", "not a valid template name" },
        { "a={ \"children\": [ { \"template\": \"b\" } ] }|b={ \"children\": [ { \"template\": \"a\" } ] }", """{ "template": "a" }""", "templates/b.json", "$.children[0].template", "template cycle: a -> b -> a" },
        { "self={ \"template\": \"self\" }", """{ "template": "self" }""", "templates/self.json", "$.template", "template cycle: self -> self" },
        { "broken={ \"components\": [ { \"type\": \"ContentProbe\", \"speed\": \"fast\" } ] }", """{ "name": "ok" }, { "template": "broken" }""", "templates/broken.json", "$.components[0].speed", "expected a number, got \"fast\"" },
        { "unparsable={ oops", """{ "template": "unparsable" }""", "templates/unparsable.json", "line 1", "invalid JSON" },
        { "", """{ "template": "enemy", "overrides": [ { "path": "Body/Foot", "speed": 1 } ] }""", "scenes/{0}.scene.json", "$.objects[0].overrides[0].path", "template \"enemy\" has no object \"Body/Foot\" below its root" },
        { "", """{ "template": "enemy", "overrides": [ { "path": "Body", "component": "ContentProbe" } ] }""", "scenes/{0}.scene.json", "$.objects[0].overrides[0].component", "Body has no ContentProbe" },
        { "", """{ "template": "enemy", "overrides": [ { "component": "ContentProbe", "index": 1 } ] }""", "scenes/{0}.scene.json", "$.objects[0].overrides[0].component", "Enemy has 1 ContentProbe, so no index 1" },
        { "", """{ "template": "enemy", "overrides": [ { "component": "ContentProbe", "sped": 1 } ] }""", "scenes/{0}.scene.json", "$.objects[0].overrides[0].sped", "no scene-set field \"sped\"" },
        { "", """{ "template": "enemy", "overrides": [ { "component": "ContentProbe", "target": { "ref": "brain" } } ] }""", "scenes/{0}.scene.json", "$.objects[0].overrides[0].target.ref", "no object or component with id \"brain\" in this file" },
        { "", """{ "template": "enemy", "overrides": [ { "speed": 1 } ] }""", "scenes/{0}.scene.json", "$.objects[0].overrides[0].speed", "an override without \"component\" sets only" },
        { "", """{ "template": "enemy", "overrides": { "speed": 1 } }""", "scenes/{0}.scene.json", "$.objects[0].overrides", "expected an array of overrides" },
        { "", """{ "template": "enemy", "colour": "red" }""", "scenes/{0}.scene.json", "$.objects[0].colour", "unknown key; a template instance has" },
    };

    [Theory]
    [MemberData(nameof(BadCases))]
    public void Load_BadTemplateUse_GivesOneErrorNamingTheFaultyFile(string templates, string objects, string file, string location, string message)
    {
        // An empty templates string yields no entries, so those rows rely on the templates from
        // the constructor.
        foreach (var entry in templates.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cutting at the first equals sign splits "a={ ... }" into the name a and its JSON,
            // leaving later equals signs in the JSON. A vertical bar in the JSON would break the
            // split above.
            var cut = entry.IndexOf('=', StringComparison.Ordinal);
            _content.Write($"templates/{entry[..cut]}.json", entry[(cut + 1)..]);
        }

        // The tag goes into the scene name so that the log can be searched for errors about this
        // scene at the end.
        var sceneName = "bad-" + _content.Tag;
        var scene = new Scene();

        var result = LoadScene(scene, sceneName, $$"""{ "objects": [ {{objects}} ] }""");

        Assert.False(result.Succeeded);
        // Only rows that blame the scene contain {0}; a template path has no placeholder and
        // passes through unchanged.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, file, sceneName), result.Error!.File);
        Assert.True(result.Error.Location.StartsWith(location, StringComparison.Ordinal), result.Error.ToString());
        Assert.Contains(message, result.Error.Message, StringComparison.Ordinal);
        if (result.Error.File.StartsWith("templates/", StringComparison.Ordinal))
        {
            // A fault inside a template says which use of it led there.
            Assert.Contains($"used at scenes/{sceneName}.scene.json $.objects[", result.Error.Via, StringComparison.Ordinal);
        }

        // Loading is all or nothing. In the "broken" row the first object is valid, yet it must
        // not stay behind when the second one fails.
        Assert.Empty(scene.Roots);
        Assert.Single(_content.ErrorsAbout(sceneName));
    }

    [Fact]
    public void Instantiate_BadTemplate_ReturnsNullAndAddsNothing()
    {
        // The tag in the file name lets ErrorsAbout pick out this template's error below.
        _content.Write($"templates/bad-{_content.Tag}.json", """{ "children": [ { "components": [ { "type": "Nope" } ] } ] }""");
        var scene = new Scene();

        var made = _content.Folder.Instantiate(scene, $"bad-{_content.Tag}");

        Assert.Null(made);
        Assert.Empty(scene.Roots);
        var error = Assert.Single(_content.ErrorsAbout($"bad-{_content.Tag}"));
        // The caller just gets null, so the log has to carry the exact place and the unknown type.
        Assert.Contains("$.children[0].components[0].type: unknown component type \"Nope\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadScene_MissingOrEscapingName_FailsWithoutReadingOutside()
    {
        var scene = new Scene();

        var missing = _content.Folder.LoadScene(scene, "nowhere-" + _content.Tag);
        // The two messages tell the failures apart: the missing name passes the name check and
        // fails on reading, while this one is stopped by the name check.
        var escaping = _content.Folder.LoadScene(scene, "../../etc/passwd");

        Assert.Contains("could not read", missing.Error!.Message, StringComparison.Ordinal);
        Assert.Contains("not a valid scene name", escaping.Error!.Message, StringComparison.Ordinal);
        Assert.Empty(scene.Roots);
    }
}
