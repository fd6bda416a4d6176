/*
 * Checks how a state machine is found and its diagram printed, by calling MachineInspection
 * directly, and how LaunchCommandLine reads the matching flags. The constructor fills a temporary
 * content folder with one good machine and one broken file, and xUnit builds a new instance, hence
 * a new folder, for each test case.
 */
using Slashfall.Desktop.Launch;
using Slashfall.Engine.StateMachines.Diagrams;

namespace Slashfall.Desktop.Tests.Launch;

public sealed class MachineInspectionTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("slashfall-inspect-").FullName;

    public MachineInspectionTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "statemachines"));
        File.WriteAllText(Path.Combine(_content, "statemachines", "door.fsm.json"), """
            { "name": "Door", "start": "Shut", "states": { "Shut": { "transitions": { "OPEN": "Open" } }, "Open": { "transitions": { "CLOSE": "Shut" } } } }
            """);
        // The JSON stops before the value of "start", so it cannot be parsed and the file can be
        // asked for only by its file name.
        File.WriteAllText(Path.Combine(_content, "statemachines", "broken.fsm.json"), "{ \"start\": ");
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Theory]
    [InlineData("Door")]
    [InlineData("door")]
    [InlineData("statemachines/door.fsm.json")]
    public void Inspect_FindsTheMachineByNameFileOrPath_AndPrintsItsDiagram(string name)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = MachineInspection.Run(_content, name, DiagramFormat.Mermaid, output, error);

        Assert.Equal(ExitCodes.Ok, code);
        // Shut is s0 and Open is s1, so this edge is the OPEN transition from the door file.
        Assert.Contains("s0 --> s1 : OPEN", output.ToString(), StringComparison.Ordinal);
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void Inspect_UnknownName_ListsTheKnownMachines_BrokenFileNamed_SaysWhy()
    {
        var error = new StringWriter();
        // An unknown name counts as a bad argument, while a file that is found but unreadable
        // counts as a failure. The broken file in the same folder must not keep Door from being
        // listed.
        Assert.Equal(ExitCodes.BadArguments, MachineInspection.Run(_content, "Window", DiagramFormat.Dot, new StringWriter(), error));
        Assert.Contains("\"Door\" (statemachines/door.fsm.json)", error.ToString(), StringComparison.Ordinal);

        error = new StringWriter();
        Assert.Equal(ExitCodes.Failed, MachineInspection.Run(_content, "broken", DiagramFormat.Dot, new StringWriter(), error));
        Assert.Contains("broken.fsm.json", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void CommandLine_TakesTheFormat_AndRefusesAnUnknownOne()
    {
        var line = new LaunchCommandLine("level1", _content, _content);

        var options = line.Parse(["--inspect", "Door", "--inspect-format", "mermaid"], new StringWriter(), new StringWriter(), out _);
        Assert.Equal(("Door", DiagramFormat.Mermaid), (options!.InspectName, options.InspectFormat));

        var error = new StringWriter();
        // A refused command line gives null options, and the exit code comes back through the out
        // parameter.
        Assert.Null(line.Parse(["--inspect", "Door", "--inspect-format", "svg"], new StringWriter(), error, out var code));
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("dot or mermaid", error.ToString(), StringComparison.Ordinal);
    }
}
