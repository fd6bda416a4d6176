/*
 * Checks how a resource folder turns its JSON files into typed records and resolves the templates
 * they name. Each test writes files through its own ContentFixture, calls LoadAll on the fixture's
 * Folder, and inspects the records and logged errors. A bad file costs only its own record, and a
 * missing or forbidden folder gives an empty array. Records are shared between calls, while the
 * array holding them is new each time.
 */
namespace Slashfall.Engine.Tests.Content;

public sealed class ResourceFolderTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void LoadAll_RecordsComeInOrdinalPathOrderAndBadOnesAreSkipped()
    {
        _content.Write("templates/arena.json", """{ "name": "Arena" }""");
        _content.Write("resources/Levels/Level10.json", """{ "levelName": "ten" }""");
        _content.Write("resources/Levels/Level2.json", """{ "levelName": "two", "levelBoss": true, "levelBossHealth": 30, "levelBorderTop": 7.5, "levelTemplate": "arena" }""");
        _content.Write("resources/Levels/Level1.json", """{ "levelName": "one", "levelTutorial": true, "levelSuffix": "A" }""");
        _content.Write("resources/Levels/b/Level0.json", """{ "levelName": "nested" }""");
        _content.Write("resources/Levels/Level3.json", """{ "levelName": "three", "levelBossHealth": "lots" }""");
        _content.Write("resources/Levels/Level4.json", """{ "levelName": "four", "levelTemplate": "missing" }""");
        // Cut off in the middle of the object, so this one fails as JSON, before any field can be
        // looked at.
        _content.Write("resources/Levels/Level5.json", """{ "levelName": """);
        _content.Write("resources/Levels/Level6.json", """[ "not a record" ]""");
        _content.Write("resources/Levels/notes.txt", "not a record either");

        var levels = _content.Folder.LoadAll<ProbeLevel>("Levels");

        // Ordinal order compares character codes, not numbers. After "Level1", the dot of
        // Level1.json sorts before the 0 of Level10.json, and both come before Level2.json. The
        // nested file is last because lowercase "b" sorts after uppercase "L".
        Assert.Equal(["one", "ten", "two", "nested"], levels.Select(l => l.levelName));
        Assert.True(levels[0].levelTutorial);
        Assert.Equal("A", levels[0].levelSuffix);
        Assert.True(levels[2].levelBoss);
        Assert.Equal(30, levels[2].levelBossHealth);
        Assert.Equal(7.5f, levels[2].levelBorderTop);
        Assert.Equal("arena", levels[2].levelTemplate!.Name);
        Assert.Null(levels[1].levelTemplate);

        var errors = _content.ErrorsAbout("resources/Levels/");
        // One error for each of Level3 to Level6; notes.txt is passed over without a message
        // because it is not a JSON record.
        Assert.Equal(4, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("resources/Levels/Level3.json: $.levelBossHealth: expected a whole number", StringComparison.Ordinal) && e.EndsWith("; record skipped", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("resources/Levels/Level4.json: $.levelTemplate: no template \"missing\"", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("resources/Levels/Level5.json: line 1", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("resources/Levels/Level6.json: $: expected an object of ProbeLevel fields", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadAll_Twice_GivesTheSameRecordsInANewArray()
    {
        _content.Write("resources/Levels/a.json", """{ "levelName": "a" }""");
        _content.Write("resources/Levels/b.json", """{ "levelName": "b" }""");

        var first = _content.Folder.LoadAll<ProbeLevel>("Levels");
        // Changed between the two calls so that the last check can tell a shared record from one
        // read again: a fresh read would not show 99.
        first[0].levelBossHealth = 99;
        var second = _content.Folder.LoadAll<ProbeLevel>("Levels");

        Assert.NotSame(first, second);
        Assert.Equal(first, second);
        Assert.Equal(99, second[0].levelBossHealth);
    }

    [Theory]
    [InlineData("Empty")]
    [InlineData("Missing")]
    public void LoadAll_EmptyOrMissingFolder_GivesAnEmptyArray(string folder)
    {
        // Only "Empty" is created, so the "Missing" case runs against a folder that does not
        // exist.
        Directory.CreateDirectory(Path.Combine(_content.Root, "resources", "Empty"));

        var records = _content.Folder.LoadAll<ProbeLevel>(folder);

        Assert.NotNull(records);
        Assert.Empty(records);
    }

    [Theory]
    [InlineData("../templates")]
    [InlineData("/etc")]
    [InlineData("Levels/../..")]
    public void LoadAll_FolderOutsideTheResources_IsRefused(string folder)
    {
        // A readable file sits where "../templates" leads, so that case would return a record if
        // the path were followed. "Levels/../.." starts inside the resources and climbs out only
        // at its end.
        _content.Write("templates/t.json", """{ "levelName": "should not load" }""");

        Assert.Empty(_content.Folder.LoadAll<ProbeLevel>(folder));
    }

    [Fact]
    public void RecordTemplate_Instantiates()
    {
        _content.Write("templates/arena.json", """{ "name": "Arena", "children": [ { "name": "Floor" } ] }""");
        _content.Write("resources/Levels/a.json", """{ "levelTemplate": "arena" }""");
        var scene = new Scene();

        var level = Assert.Single(_content.Folder.LoadAll<ProbeLevel>("Levels"));
        var built = level.levelTemplate!.Instantiate(scene);

        Assert.NotNull(built);
        Assert.NotNull(built.FindChild("Floor"));
        // The record holds the very template instance the folder hands out by name, not a second
        // load of it.
        Assert.Same(level.levelTemplate, _content.Folder.GetTemplate("arena"));
    }

    [Fact]
    public void Record_ReferencingSceneObjects_IsAnError()
    {
        _content.Write("resources/Routes/r.json", """{ "marker": { "ref": "x" } }""");

        // A record belongs to no scene, so there is nothing for "ref" to point at; the record is
        // skipped and the error names the field.
        Assert.Empty(_content.Folder.LoadAll<ProbeRoute>("Routes"));
        var error = Assert.Single(_content.ErrorsAbout("resources/Routes/r.json"));
        Assert.Contains("$.marker: a GameObject reference can only point into a scene or template file", error, StringComparison.Ordinal);
    }
}
