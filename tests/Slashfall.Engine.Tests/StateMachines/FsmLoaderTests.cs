/*
 * Checks how JSON machine files become definitions, and what happens when they cannot. Valid text
 * is parsed, put in a test scene and stepped, so the tests see the running result and not just the
 * parsed form. Each bad text must raise a ContentException that names the file, the place in it
 * and what was expected. Further tests go through the content library, where a failure is logged
 * instead of thrown, and check that object paths are resolved separately for each copied object.
 */
using System.Numerics;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Tests.StateMachines;

public sealed class FsmLoaderTests
{
    /// <summary>
    /// Declares a start state that finishes at once and leads to a second one, plus a global
    /// transition back, so one text covers variables, globals, actions and both sorts of
    /// transition.
    /// </summary>
    private const string Valid = """
        {
          "name": "Level Flow",
          "start": "Idle",
          "variables": {
            "score": { "type": "int", "value": 2 },
            "speed": { "type": "float", "value": 1.5 },
            "dir": { "type": "vector3", "value": [0, 0, -1] },
            "found": { "type": "array", "elementType": "gameObject" }
          },
          "globals": { "globalMovementVector": { "type": "vector3", "value": [1, 0, 0] } },
          "globalTransitions": { "RESET": "Idle" },
          "states": {
            "Idle": {
              "actions": [ { "type": "IntAdd", "intVariable": { "var": "score" }, "add": 3 } ],
              "transitions": { "FINISHED": "Game Over" }
            },
            "Game Over": {
              "actions": [ { "type": "SetFloatValue", "floatVariable": { "var": "speed" }, "floatValue": 4 } ]
            }
          }
        }
        """;

    /// <summary>
    /// The file name passed here becomes the start of every error message, which the theory below
    /// relies on.
    /// </summary>
    private static ContentException Refused(string json) =>
        Assert.Throws<ContentException>(() => FsmLoader.Parse(json, "statemachines/bad.fsm.json"));

    [Fact]
    public void ValidFile_BuildsAMachineThatRuns()
    {
        var definition = FsmLoader.Parse(Valid, "flow.fsm.json");
        var t = new FsmTestScene();
        var machine = t.Add(definition);

        // One step is enough for the whole chain: Idle adds 3 to the score of 2, finishes, and
        // FINISHED leads to Game Over, which sets speed from 1.5 to 4.
        t.Host.Step();

        Assert.Equal("Level Flow", definition.Name);
        Assert.Equal("Game Over", machine.ActiveStateName);
        Assert.Equal(5, machine.GetVariable<FsmInt>("score")!.Value);
        Assert.Equal(4f, machine.GetVariable<FsmFloat>("speed")!.Value);
        Assert.Equal(new Vector3(0, 0, -1), machine.GetVariable<FsmVector3>("dir")!.Value);
        Assert.Equal(new Vector3(1, 0, 0), t.System.Globals.GetVector3("globalMovementVector").Value);
        // RESET is a global transition, so it works from Game Over. Idle is entered during the
        // call, with no further step, and adds 3 to 5.
        machine.SendEvent("RESET");
        Assert.Equal(8, machine.GetVariable<FsmInt>("score")!.Value);
    }

    /// <summary>
    /// Each row holds a label, the JSON, the place the error must name and the text it must
    /// contain. Places are JSON paths from the root $, with array indexes such as actions[0] and
    /// brackets for names with a space, as in $.globalTransitions['Game Over']. Broken JSON has no
    /// such path, so that row expects a line and column instead.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        {
            "unknown action type",
            """{ "start": "A", "states": { "A": { "actions": [ { "type": "Wiat", "time": 1 } ] } } }""",
            "$.states.A.actions[0].type",
            "expected an action type, found unknown action type \"Wiat\"."
        },
        {
            "unknown state",
            """{ "start": "A", "states": { "A": { "transitions": { "GO": "Nowhere" } } } }""",
            "$.states.A.transitions.GO",
            "expected the name of a state, found unknown state \"Nowhere\"."
        },
        {
            "unknown state in a global transition",
            """{ "start": "A", "globalTransitions": { "Game Over": "Lost" }, "states": { "A": {} } }""",
            "$.globalTransitions['Game Over']",
            "expected the name of a state, found unknown state \"Lost\"."
        },
        {
            "unknown variable",
            """{ "start": "A", "states": { "A": { "actions": [ { "type": "SetIntValue", "intVariable": { "var": "scroe" } } ] } } }""",
            "$.states.A.actions[0].intVariable",
            "expected the name of a variable of this machine, found unknown variable \"scroe\"."
        },
        {
            "variable of the wrong kind",
            """{ "start": "A", "variables": { "speed": { "type": "float" } }, "states": { "A": { "actions": [ { "type": "SetIntValue", "intVariable": { "var": "speed" } } ] } } }""",
            "$.states.A.actions[0].intVariable",
            "expected a value of kind Int, found variable \"speed\" of kind Float."
        },
        {
            "wrong value type",
            """{ "start": "A", "states": { "A": { "actions": [ { "type": "Wait", "time": "soon" } ] } } }""",
            "$.states.A.actions[0].time",
            "expected a number, got \"soon\"; or a variable {\"var\": name}, {\"global\": name} or null."
        },
        {
            "wrong value type inside a vector",
            """{ "start": "A", "variables": { "v": { "type": "vector3", "value": [1, "two", 3] } }, "states": { "A": {} } }""",
            "$.variables.v.value[1]",
            "expected a number, got \"two\"."
        },
        {
            "missing start state",
            """{ "states": { "A": {} } }""",
            "$.start",
            "expected the name of the start state, found none."
        },
        {
            "start state that does not exist",
            """{ "start": "Menu", "states": { "A": {} } }""",
            "$.start",
            "expected the name of a state, found unknown state \"Menu\"."
        },
        {
            "unknown field of an action",
            """{ "start": "A", "states": { "A": { "actions": [ { "type": "Wait", "tiem": 1 } ] } } }""",
            "$.states.A.actions[0].tiem",
            "expected a field of Wait (time, realTime, finishEvent), found unknown field \"tiem\"."
        },
        {
            "unknown variable kind",
            """{ "start": "A", "variables": { "x": { "type": "double" } }, "states": { "A": {} } }""",
            "$.variables.x.type",
            "expected a variable kind (float, int, bool, string, vector3, quaternion, color, gameObject, object, array), got \"double\"."
        },
        {
            "broken JSON",
            """{ "start": "A", "states": { "A": { } }""",
            "line 1, column",
            "invalid JSON"
        },
        {
            "unknown method for a call by name",
            """{ "start": "A", "states": { "A": { "actions": [ { "type": "CallMethod", "component": "FsmTestScoreboard", "method": "Add", "parameters": [ { "type": "bool", "value": true } ] } ] } } }""",
            "$.states.A.actions[0].method",
            "expected a public method FsmTestScoreboard.Add(Boolean), found Add(Int32, Vector3); Add(String)."
        },
        {
            "a wait past the float range (it would never end)",
            """{ "start": "A", "states": { "A": { "actions": [ { "type": "Wait", "time": 1e39 } ] } } }""",
            "$.states.A.actions[0].time",
            "expected a finite number from -3.4e38 to 3.4e38, got 1e39"
        },
        {
            "a float variable past the float range",
            """{ "start": "A", "variables": { "speed": { "type": "float", "value": -4e38 } }, "states": { "A": {} } }""",
            "$.variables.speed.value",
            "expected a finite number from -3.4e38 to 3.4e38, got -4e38"
        },
        {
            "a vector component past the float range",
            """{ "start": "A", "variables": { "dir": { "type": "vector3", "value": [0, 1e300, 0] } }, "states": { "A": {} } }""",
            "$.variables.dir.value[1]",
            "expected a finite number from -3.4e38 to 3.4e38, got 1e300"
        },
        {
            "unknown component for a call by name",
            """{ "start": "A", "states": { "A": { "actions": [ { "type": "CallMethod", "component": "NoSuchThing", "method": "Go" } ] } } }""",
            "$.states.A.actions[0].component",
            "expected a component type, found unknown component \"NoSuchThing\"."
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsRefusedWithFilePathAndExpectation(string problem, string json, string path, string expected)
    {
        var error = Refused(json);

        Assert.StartsWith($"statemachines/bad.fsm.json: {path}", error.Message, StringComparison.Ordinal);
        // The closing full stop is trimmed so that a message may go on after the expected text.
        Assert.Contains(expected.TrimEnd('.'), error.Message, StringComparison.Ordinal);
        // The label is there to identify the row in the test results; this line merely gives the
        // parameter a use in the body.
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void BadFile_InAScene_GivesOneErrorAndTheOtherMachinesRun()
    {
        using var content = new TempContent();
        // Write returns the path under which the library finds the file; it is used below both to
        // attach machines and to pick out the matching log entries.
        var bad = content.Write("broken", """{ "start": "A", "states": { "A": { "actions": [ { "type": "Wiat" } ] } } }""");
        var good = content.Write("good", """{ "start": "A", "variables": { "n": { "type": "int" } }, "states": { "A": { "actions": [ { "type": "SetIntValue", "intVariable": { "var": "n" }, "intValue": 7 } ] } } }""");
        // The log must be captured before any machine loads its file, or the error would be
        // missed.
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        // Replaces the library that FsmTestScene set up, and has to happen before machines ask for
        // their files by path.
        t.System.Library = content.Library;
        var first = StateMachine.AddTo(t.Scene.CreateObject("a"), bad);
        // A second user of the same broken file shows that the error is reported per file and not
        // per machine.
        var second = StateMachine.AddTo(t.Scene.CreateObject("b"), bad);
        var third = StateMachine.AddTo(t.Scene.CreateObject("c"), good);

        t.Host.RunFrames(2);

        var errors = sink.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains(bad, StringComparison.Ordinal)).ToList();
        // Single fails on no error as well as on two, so it covers both silence and repetition.
        var error = Assert.Single(errors);
        Assert.Contains("$.states.A.actions[0].type", error.Message, StringComparison.Ordinal);
        // The broken machines stay in the scene without a definition or an active state, while the
        // third one runs its action and gets 7.
        Assert.Null(first.ActiveDefinition);
        Assert.Null(second.ActiveStateName);
        Assert.Equal(7, third.GetVariable<FsmInt>("n")!.Value);
    }

    [Fact]
    public void PathOutsideTheContentFolder_IsRefused()
    {
        using var content = new TempContent();
        using var sink = new CapturedLog();
        // Here the refusal is a null result plus a log entry, not an exception. The message names
        // the root $ because the path itself is at fault, not a place inside the JSON.
        Assert.Null(content.Library.Get("../outside.fsm.json"));
        Assert.Contains(sink.Messages, m => m.Contains("../outside.fsm.json: $: expected a path inside the content folder", StringComparison.Ordinal));
    }

    [Fact]
    public void ObjectConstants_AreFoundAgainForEveryCopy()
    {
        // Object values are written as paths relative to the machine's own object: "Arm/Hand"
        // walks down through its children and "." is the object itself.
        var json = """
            {
              "start": "A",
              "variables": { "hand": { "type": "gameObject", "value": "Arm/Hand" }, "me": { "type": "gameObject", "value": "." } },
              "states": { "A": {} }
            }
            """;
        var definition = FsmLoader.Parse(json, "places.fsm.json");
        var t = new FsmTestScene();
        var body = t.Scene.CreateObject("body");
        var arm = t.Scene.CreateObject("Arm", body.Transform);
        // The child objects are made before the machine is added, so the path has something to
        // lead to.
        t.Scene.CreateObject("Hand", arm.Transform);
        var machine = t.Add(definition, on: body);

        // Copying the body copies its children and its machine, so there are now two hands that
        // the same path could mean.
        var copy = t.Scene.Instantiate(body).GetComponent<StateMachine>()!;

        Assert.Same(body.FindPath("Arm/Hand"), machine.GetVariable<FsmGameObject>("hand")!.Value);
        Assert.Same(copy.GameObject.FindPath("Arm/Hand"), copy.GetVariable<FsmGameObject>("hand")!.Value);
        // Guards against a copy that still points at the hand of the object it was made from.
        Assert.NotSame(machine.GetVariable<FsmGameObject>("hand")!.Value, copy.GetVariable<FsmGameObject>("hand")!.Value);
        Assert.Same(copy.GameObject, copy.GetVariable<FsmGameObject>("me")!.Value);
    }
}
