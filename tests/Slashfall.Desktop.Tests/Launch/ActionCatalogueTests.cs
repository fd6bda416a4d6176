/*
 * Keeps the action catalogue in FORMAT.md equal to the one ActionsCommand.Catalogue builds from
 * the action types. One test compares the real document with a fresh catalogue, one looks at the
 * text of the catalogue itself, and two run the command on a small made-up repository in a
 * temporary folder. There the text between ActionCatalogue's begin and end markers is replaced,
 * and the text around them has to stay as it was.
 */
using Slashfall.Desktop.Launch;
using Slashfall.Engine.StateMachines.Catalogue;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Desktop.Tests.Launch;

/// <summary>The action catalogue in the content format document is the one the action types make.</summary>
public sealed class ActionCatalogueTests : IDisposable
{
    private readonly TempDirectory _repo = new("slashfall-actions-");

    public void Dispose() => _repo.Dispose();

    [Fact]
    public void FormatDocument_CarriesTheCatalogueOfToday()
    {
        var document = SourceContent.FormatDocument(AppContext.BaseDirectory);
        Assert.NotNull(document);
        var text = File.ReadAllText(document);

        // Replace puts a fresh catalogue between the markers, so getting the same text back means
        // the document was already up to date. Adding an action or changing its fields fails here
        // until the command is run again.
        Assert.True(
            ActionCatalogue.Replace(text, ActionsCommand.Catalogue()) == text,
            "the action catalogue in FORMAT.md is out of date: run `dotnet run --project src/Slashfall.Desktop -- actions`");
    }

    [Fact]
    public void Catalogue_NamesEveryActionAsFilesDo_WithItsFieldsAndWhatTheyHoldWhenLeftOut()
    {
        var catalogue = ActionsCommand.Catalogue();

        Assert.Contains("##### `SendEvent`", catalogue, StringComparison.Ordinal);
        // Headings use the name content files write, without the class name's "Action" ending.
        Assert.DoesNotContain("##### `SendEventAction`", catalogue, StringComparison.Ordinal);
        Assert.Contains("| `time` | float value | `1` |", catalogue, StringComparison.Ordinal);
        Assert.Contains("| `realTime` | bool | `false` | Count real seconds, unaffected by slow motion and pauses. |", catalogue, StringComparison.Ordinal);
        Assert.Contains("##### `BoxCast`", catalogue, StringComparison.Ordinal);
        Assert.DoesNotContain("`_call`", catalogue, StringComparison.Ordinal);
        // Actions live in both the engine and the game assembly, so both are searched; a new
        // action type is covered without a change to this test.
        foreach (var assembly in new[] { typeof(FsmAction).Assembly, typeof(Slashfall.Game.Platform.GameServices).Assembly })
        {
            Assert.All(FsmTypeRegistry.ActionsIn(assembly), type => Assert.Contains($"##### `{FsmTypeRegistry.NameOf(type)}`\n", catalogue, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Command_WritesBetweenTheMarkers_ThenCheckPasses()
    {
        // The folder is laid out like the source tree, with a solution file at the top and the
        // document at its usual path, because the command is given only the folder.
        File.WriteAllText(_repo.File("Slashfall.slnx"), "<Solution />");
        var folder = Path.Combine(_repo.Path, "src", "Slashfall.Engine", "Content");
        Directory.CreateDirectory(folder);
        var document = Path.Combine(folder, "FORMAT.md");
        File.WriteAllText(document, $"# Content\n\nbefore\n\n{ActionCatalogue.BeginMarker}\nstale\n{ActionCatalogue.EndMarker}\nafter\n");
        var error = new StringWriter();

        // The order shows the whole cycle: the check fails on the stale text, a plain run writes
        // the catalogue, and the check at the end passes.
        Assert.Equal(ExitCodes.Failed, ActionsCommand.Run(["--check"], _repo.Path, new StringWriter(), error));
        Assert.Contains("out of date", error.ToString(), StringComparison.Ordinal);
        Assert.Equal(ExitCodes.Ok, ActionsCommand.Run([], _repo.Path, new StringWriter(), new StringWriter()));

        var written = File.ReadAllText(document);
        Assert.StartsWith("# Content\n\nbefore\n\n", written, StringComparison.Ordinal);
        Assert.EndsWith(ActionCatalogue.EndMarker + "\nafter\n", written, StringComparison.Ordinal);
        Assert.DoesNotContain("stale", written, StringComparison.Ordinal);
        Assert.Equal(ExitCodes.Ok, ActionsCommand.Run(["--check"], _repo.Path, new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void Command_DocumentWithoutMarkers_Fails()
    {
        File.WriteAllText(_repo.File("Slashfall.slnx"), "<Solution />");
        var folder = Path.Combine(_repo.Path, "src", "Slashfall.Engine", "Content");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "FORMAT.md"), "# Content\n");

        Assert.Equal(ExitCodes.Failed, ActionsCommand.Run([], _repo.Path, new StringWriter(), new StringWriter()));
        // A run that finds no markers has no place to write, so it fails and leaves the document
        // as it was.
        Assert.Equal("# Content\n", File.ReadAllText(Path.Combine(folder, "FORMAT.md")));
    }
}
