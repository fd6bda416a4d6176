using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.Tests.StateMachines;

namespace Slashfall.Engine.Tests.Content;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentGenerationCollection
{
    // Advancing the generation makes every library in the process forget what it read and
    // report a refused file again, so the tests that advance it run alone.
    public const string Name = "content generation";
}

/// <summary>Asking for the content again (F9) makes the caches read edited files; until then they keep what they read.</summary>
[Collection(ContentGenerationCollection.Name)]
public sealed class ContentGenerationTests
{
    [Fact]
    public void Template_EditedOnDisk_IsReadAgainOnlyAfterAdvance()
    {
        using var content = new ContentFixture();
        content.Write("templates/crate.json", """{ "name": "Old Crate" }""");
        var scene = new Scene("reload test");

        Assert.Equal("Old Crate", content.Folder.Instantiate(scene, "crate")!.Name);
        content.Write("templates/crate.json", """{ "name": "New Crate" }""");
        Assert.Equal("Old Crate", content.Folder.Instantiate(scene, "crate")!.Name);

        ContentGeneration.Advance();

        Assert.Equal("New Crate", content.Folder.Instantiate(scene, "crate")!.Name);
    }

    [Fact]
    public void Machine_EditedOnDisk_IsReadAgainAfterAdvance_AndOneMadeInCodeStays()
    {
        using var content = new TempContent();
        var path = content.Write("door", """{ "start": "Shut", "states": { "Shut": { "actions": [] } } }""");
        var made = new FsmDefinition("made in code");
        made.AddState("Only");
        content.Library.Add("statemachines/made.fsm.json", made);

        Assert.Equal("Shut", content.Library.Get(path)!.StartState);
        content.Write("door", """{ "start": "Open", "states": { "Open": { "actions": [] } } }""");
        Assert.Equal("Shut", content.Library.Get(path)!.StartState);

        ContentGeneration.Advance();

        Assert.Equal("Open", content.Library.Get(path)!.StartState);
        Assert.Same(made, content.Library.Get("statemachines/made.fsm.json"));
    }
}
