/*
 * Runs ContentValidator over the real content, which must be free of faults, and over small
 * made-up content folders, where each planted fault must be found. The tests build their folder
 * with Write, call Validate and compare the faults as text, each beginning with the file and,
 * where the file could be read, the JSON path. Look-alikes that are in order stand beside the
 * faults, to show that they are not reported. The last test goes through ValidateCommand to check
 * the exit codes and the printed line.
 */
using Slashfall.Desktop.Launch;
using Slashfall.Desktop.Validation;

namespace Slashfall.Desktop.Tests.Launch;

/// <summary>The game's content passes the validator, and the validator finds each kind of fault it looks for.</summary>
public sealed class ContentValidationTests : IDisposable
{
    private readonly TempDirectory _content = new("slashfall-validate-");

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Prefers the content in the source tree and falls back on the copy beside the tests when no
    /// source tree is found.
    /// </summary>
    private static string GameContent =>
        SourceContent.Find(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Writes one file under the temporary content folder, making the folders on its path first, so
    /// a test can name files just as content refers to them.
    /// </summary>
    private void Write(string file, string json)
    {
        var path = _content.File(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void GameContent_HasNoFaults_AndEveryAllowanceIsStillNeeded()
    {
        var report = ContentValidator.Validate(GameContent);

        Assert.True(report.Faults.Count == 0, "validate found: " + string.Join("\n", report.Faults));
        // An allowance excuses a known finding. One that no longer matches anything fails the
        // test, so the list cannot keep entries that would hide a later fault.
        Assert.True(report.Unused.Count == 0, "allowances nothing needs any more: " + string.Join(", ", report.Unused.Select(a => $"{a.File}: {a.Finding}")));
    }

    [Fact]
    public void EventNothingSends_UnreachableState_AndMissingOwnComponent_AreFound()
    {
        // Holds two faults and sets up a third. "DOOR TIMED" is sent by the machine's own Wait,
        // but nothing sends the other event. "Forgotten" has a way out but no way in. The
        // CallMethod needs a Rigidbody, which depends on the object that runs the machine.
        Write("statemachines/door.fsm.json", """
            {
              "start": "Shut",
              "states": {
                "Shut": {
                  "actions": [
                    { "type": "CallMethod", "component": "Rigidbody", "method": "WakeUp" },
                    { "type": "Wait", "time": 1, "finishEvent": "DOOR TIMED" }
                  ],
                  "transitions": { "DOOR TIMED": "Open", "DOOR KNOCKED ON BY NOBODY": "Open" }
                },
                "Open": { "actions": [], "transitions": {} },
                "Forgotten": { "actions": [], "transitions": { "FINISHED": "Shut" } }
              }
            }
            """);
        // Runs the machine with only a collider beside it, so the Rigidbody is missing. The
        // StateMachine is the second component, hence components[1] in the fault.
        Write("templates/door.json", """
            { "name": "Door", "components": [ { "type": "BoxCollider" }, { "type": "StateMachine", "definition": "statemachines/door.fsm.json" } ] }
            """);
        // Builds on the door template, so it runs the same machine, but adds the Rigidbody that
        // the machine needs and must not be reported.
        Write("templates/body-door.json", """
            { "template": "door", "name": "Heavy Door", "components": [ { "type": "Rigidbody" } ] }
            """);

        var faults = ContentValidator.Validate(_content.Path).Faults.Select(f => f.ToString()).ToList();

        Assert.Contains("statemachines/door.fsm.json: $.states['Shut'].transitions['DOOR KNOCKED ON BY NOBODY']: waits for the event \"DOOR KNOCKED ON BY NOBODY\", which nothing sends (no machine, content file or code names it)", faults);
        Assert.DoesNotContain(faults, f => f.Contains("\"DOOR TIMED\"", StringComparison.Ordinal));
        Assert.Contains("statemachines/door.fsm.json: $.states['Forgotten']: the state \"Forgotten\" is out of reach: neither the start nor any transition leads to it", faults);
        Assert.Contains("templates/door.json: $.components[1]: runs \"door\", whose CallMethod in state \"Shut\" uses the object's Rigidbody, which the object does not carry", faults);
        Assert.DoesNotContain(faults, f => f.StartsWith("templates/body-door.json", StringComparison.Ordinal));
        // The exact count catches false findings too: the transition on FINISHED, for one, must
        // not be reported as an event that nothing sends.
        Assert.Equal(3, faults.Count);
    }

    [Fact]
    public void FilesThatDoNotRead_AreFoundWithWhere()
    {
        Write("statemachines/typo.fsm.json", """{ "start": "A", "states": { "A": { "actions": [ { "type": "Wiat" } ] } } }""");
        // The list is closed by a brace, so the file is not valid JSON. There is no JSON path to
        // give, and the fault names a line and column instead.
        Write("scenes/broken.scene.json", """{ "objects": [ }""");
        Write("templates/lost.json", """{ "components": [ { "type": "StateMachine", "definition": "statemachines/none.fsm.json" } ] }""");

        var faults = ContentValidator.Validate(_content.Path).Faults.Select(f => f.ToString()).ToList();

        Assert.Contains(faults, f => f.StartsWith("statemachines/typo.fsm.json: $.states.A.actions[0].type: ", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("scenes/broken.scene.json: line 1, column ", StringComparison.Ordinal));
        Assert.Contains("templates/lost.json: $.components[0]: runs the machine file \"statemachines/none.fsm.json\", which is not in the content folder", faults);
    }

    [Fact]
    public void Command_FailsOnAFault_AndNamesIt()
    {
        // State A is the start, so it is within reach; the fault to find is the event that nothing
        // sends.
        Write("statemachines/a.fsm.json", """{ "start": "A", "states": { "A": { "actions": [], "transitions": { "NEVER EVER SENT ANYWHERE": "A" } } } }""");
        var error = new StringWriter();

        Assert.Equal(ExitCodes.Failed, ValidateCommand.Run([_content.Path], _content.Path, _content.Path, new StringWriter(), error));
        Assert.Contains("slashfall: validate: statemachines/a.fsm.json: ", error.ToString(), StringComparison.Ordinal);
        // The content still has its fault, but an unknown option is answered with BadArguments,
        // not Failed.
        Assert.Equal(ExitCodes.BadArguments, ValidateCommand.Run(["--all"], _content.Path, _content.Path, new StringWriter(), new StringWriter()));
    }
}
