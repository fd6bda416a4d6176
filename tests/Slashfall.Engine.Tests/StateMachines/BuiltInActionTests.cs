/*
 * Runs the built-in state machine actions inside a small headless scene and checks what they leave
 * behind in variables, components, objects and the log. Most tests write a machine as JSON, let
 * Load parse it and attach it to an object, step the host and then read the machine's variables or
 * active state; a few build the definition in code to set action fields directly. Frame counts are
 * part of what is tested, because actions run on entering a state, on later frames or after a
 * delay.
 */
using System.Numerics;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Actions;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Tests.StateMachines;

public sealed class BuiltInActionTests
{
    /// <summary>
    /// Parsing comes first, so a faulty definition throws before anything is added to the scene.
    /// </summary>
    private static StateMachine Load(FsmTestScene t, string json, GameObject? on = null) =>
        t.Add(FsmLoader.Parse(json, "test.fsm.json"), on: on);

    [Fact]
    public void CallMethod_PassesArgumentsAndStoresTheResult()
    {
        var t = new FsmTestScene();
        var board = t.Scene.CreateObject("board").AddComponent<FsmTestScoreboard>();
        board.total = 10;
        // The two Add calls differ only in their parameters, an int with a vector and a lone
        // string, so the argument types have to pick the overload. The string call leaves the
        // total alone: 10 + 5 must still read 15 at the end.
        var json = """
            {
              "start": "Call",
              "variables": { "points": { "type": "int", "value": 5 }, "total": { "type": "int" }, "half": { "type": "float" } },
              "states": {
                "Call": {
                  "actions": [
                    { "type": "CallMethod", "gameObject": "/board", "component": "FsmTestScoreboard", "method": "Add",
                      "parameters": [ { "var": "points" }, { "type": "vector3", "value": [1, 2, 3] } ], "storeResult": { "var": "total" } },
                    { "type": "CallMethod", "gameObject": "/board", "component": "FsmTestScoreboard", "method": "Add",
                      "parameters": [ { "type": "string", "value": "blade" } ] },
                    { "type": "CallMethod", "gameObject": "/board", "component": "FsmTestScoreboard", "method": "Half",
                      "parameters": [ { "var": "points" } ], "storeResult": { "var": "half" } },
                    { "type": "CallMethod", "gameObject": "/board", "component": "FsmTestScoreboard", "method": "Ping", "everyFrame": true }
                  ]
                }
              }
            }
            """;
        var machine = Load(t, json);

        t.Host.RunFrames(3);

        Assert.Equal(15, board.total);
        Assert.Equal(new Vector3(1, 2, 3), board.lastAt);
        Assert.Equal(15, machine.GetVariable<FsmInt>("total")!.Value);
        Assert.Equal("blade", board.lastName);
        Assert.Equal(2.5f, machine.GetVariable<FsmFloat>("half")!.Value);
        // Three frames give four pings, because the call made on entering the state comes on top
        // of one for each frame.
        Assert.Equal(4, board.pings);
    }

    [Fact]
    public void CallMethod_ResolvedOnceAndSharedByEveryCopy()
    {
        var json = """{ "start": "A", "states": { "A": { "actions": [ { "type": "CallMethod", "component": "FsmTestScoreboard", "method": "Ping" } ] } } }""";
        var definition = FsmLoader.Parse(json, "shared.fsm.json");
        var t = new FsmTestScene();
        var one = t.Scene.CreateObject("one");
        var board = one.AddComponent<FsmTestScoreboard>();
        var first = t.Add(definition, on: one);
        // The copy is made before the first frame, so the original and the copy both enter state A
        // during the single Step below.
        var copy = t.Scene.Instantiate(one);
        t.Host.Step();

        var prototype = (CallMethod)definition.States[0].Actions[0];
        // Looks up a private field by name. Renaming it in CallMethod makes GetField return null,
        // and the test then fails on that null rather than on an assertion.
        var call = typeof(CallMethod).GetField("_call", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        Assert.Same(call.GetValue(prototype), call.GetValue(first.ActionsOf("A")[0]));
        Assert.Same(call.GetValue(prototype), call.GetValue(copy.GetComponent<StateMachine>()!.ActionsOf("A")[0]));
        // Sharing the resolved call must not share its target: with no gameObject given, each
        // machine pings the scoreboard on its own object, so both counts are 1.
        Assert.Equal(1, board.pings);
        Assert.Equal(1, copy.GetComponent<FsmTestScoreboard>()!.pings);
    }

    [Fact]
    public void CallMethod_OnObjectWithoutTheComponent_DoesNothingAndWarnsOnce()
    {
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var json = """{ "start": "A", "states": { "A": { "actions": [ { "type": "CallMethod", "component": "FsmTestScoreboard", "method": "Ping", "everyFrame": true } ] } } }""";
        Load(t, json, t.Scene.CreateObject("bare"));

        // The action is set to run every frame and fails each time, so three frames show that the
        // warning is not repeated. The expected text names the object and machine first, which is
        // how a reader finds the culprit.
        t.Host.RunFrames(3);

        Assert.Single(sink.Messages, m => m.Contains("bare/FSM: CallMethod FsmTestScoreboard.Ping: no FsmTestScoreboard on bare", StringComparison.Ordinal));
    }

    [Fact]
    public void GetAndSetProperty_CopyBetweenMembersAndVariables()
    {
        var t = new FsmTestScene();
        var obj = t.Scene.CreateObject("blade");
        var board = obj.AddComponent<FsmTestScoreboard>();
        board.Speed = 2f;
        // Covers both directions and three sources: a member read into a variable, a literal
        // written to a member, and a variable written to the built-in Transform. No gameObject is
        // given, so the actions work on the object that carries the machine.
        var json = """
            {
              "start": "A",
              "variables": { "speed": { "type": "float" }, "where": { "type": "vector3", "value": [4, 5, 6] } },
              "states": { "A": { "actions": [
                { "type": "GetProperty", "component": "FsmTestScoreboard", "property": "Speed", "value": { "var": "speed" } },
                { "type": "SetProperty", "component": "FsmTestScoreboard", "property": "total", "value": { "type": "int", "value": 42 } },
                { "type": "SetProperty", "component": "Transform", "property": "Position", "value": { "var": "where" } }
              ] } }
            }
            """;
        var machine = Load(t, json, obj);

        t.Host.Step();

        Assert.Equal(2f, machine.GetVariable<FsmFloat>("speed")!.Value);
        Assert.Equal(42, board.total);
        Assert.Equal(new Vector3(4, 5, 6), obj.Transform.Position);
    }

    [Fact]
    public void SetProperty_OfAMissingMember_IsRefusedAtLoad()
    {
        var json = """{ "start": "A", "states": { "A": { "actions": [ { "type": "SetProperty", "component": "FsmTestScoreboard", "property": "Missing", "value": { "type": "int", "value": 1 } } ] } } }""";

        // Only the parser runs here, with no scene or machine, so the member name has to be
        // checked against the component type while loading. The reported location is the JSON path
        // of the faulty key, not just of the action.
        var error = Assert.Throws<ContentException>(() => FsmLoader.Parse(json, "p.fsm.json"));

        Assert.Equal("$.states.A.actions[0].property", error.Error.Location);
    }

    /// <summary>
    /// At a time scale of 0.25 a frame adds 0.025 s of game time, so one second takes 40 frames,
    /// and the entering frame makes 41. Real time ignores the scale: 10 frames plus the entering
    /// one give 11.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 11)]
    [InlineData(false, 0.25f, 41)]
    [InlineData(true, 0.25f, 11)]
    public void Wait_CountsGameOrRealTime(bool realTime, float timeScale, int expectedFrames)
    {
        // Frames are 0.1 s; the machine enters on frame 1 and one second of the chosen clock must pass.
        var t = new FsmTestScene();
        t.Scene.Time.TimeScale = timeScale;
        var def = new FsmDefinition("wait");
        var wait = FsmAction.Create<Wait>();
        wait.realTime = realTime;
        wait.finishEvent = "DONE";
        // No start state is named, so the test relies on the first state added being the one
        // entered.
        def.AddState("Waiting", wait).On("DONE", "Done");
        def.AddState("Done");
        var machine = t.Add(def);

        var frames = 0;
        // The cap keeps a Wait that never finishes from hanging the run; the count then ends at
        // 100 and matches no expected value.
        while (machine.ActiveStateName != "Done" && frames < 100)
        {
            t.Host.Step();
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void SendEvent_ReachesSelfTheMachinesOfAnObjectAndEveryone()
    {
        var t = new FsmTestScene();
        // A listener moves from Idle to Heard on its first HELLO and has no transition out, so a
        // second HELLO changes nothing and the active state records whether any arrived.
        StateMachine Listener(GameObject on, string name)
        {
            var def = new FsmDefinition(name);
            def.AddState("Idle").On("HELLO", "Heard");
            def.AddState("Heard");
            return t.Add(def, on: on, machineName: name);
        }

        var target = t.Scene.CreateObject("target");
        var one = Listener(target, "one");
        var two = Listener(target, "two");
        var elsewhere = Listener(t.Scene.CreateObject("elsewhere"), "elsewhere");
        // Each state widens the reach: one named machine on the target, then every machine on it,
        // then the whole scene. An event without a target goes to the sender itself, which is how
        // NEXT moves the machine on.
        var json = """
            {
              "start": "Named",
              "states": {
                "Named": { "actions": [ { "type": "SendEvent", "target": "GameObject", "gameObject": "/target", "machineName": "two", "sendEvent": "HELLO" } ],
                           "transitions": { "FINISHED": "Object" } },
                "Object": { "actions": [ { "type": "SendEvent", "target": "GameObject", "gameObject": "/target", "sendEvent": "HELLO" }, { "type": "SendEvent", "sendEvent": "NEXT" } ],
                            "transitions": { "NEXT": "All" } },
                "All": { "actions": [ { "type": "SendEvent", "target": "Broadcast", "sendEvent": "HELLO", "delay": 0.25 } ] }
              }
            }
            """;
        var sender = Load(t, json);

        // One step carries the sender through all three states, as none of them waits for a frame.
        // The broadcast is delayed by 0.25 s, so the machine on the other object must still be
        // idle; three more frames of 0.1 s bring it due.
        t.Host.Step();
        Assert.Equal("Heard", two.ActiveStateName);
        Assert.Equal("Heard", one.ActiveStateName);
        Assert.Equal("Idle", elsewhere.ActiveStateName);
        Assert.Equal("All", sender.ActiveStateName);

        t.Host.RunFrames(3);
        Assert.Equal("Heard", elsewhere.ActiveStateName);
    }

    [Fact]
    public void SetAndGetEventData_PassSlotsFromSenderToReceiver()
    {
        var t = new FsmTestScene();
        var enemy = t.Scene.CreateObject("enemy");
        // GetEventData fills only the slots it is given variables for. The variable n is not among
        // them and keeps its 9, which shows that reading event data does not reset the rest.
        var receiver = Load(t, """
            {
              "start": "Idle",
              "variables": { "who": { "type": "gameObject" }, "where": { "type": "vector3" }, "n": { "type": "int", "value": 9 } },
              "states": {
                "Idle": { "transitions": { "HIT": "Read" } },
                "Read": { "actions": [ { "type": "GetEventData", "gameObject": { "var": "who" }, "position": { "var": "where" } } ] }
              }
            }
            """);
        Load(t, """
            {
              "start": "Send",
              "states": { "Send": { "actions": [
                { "type": "SetEventData", "gameObject": "/enemy", "position": [1, 2, 3] },
                { "type": "SendEvent", "target": "Broadcast", "sendEvent": "HIT" }
              ] } }
            }
            """);

        // This single frame has to cover the receiver entering Idle, the sender filling the slots
        // and broadcasting, and the receiver reading them. The receiver is loaded before the
        // sender for that reason.
        t.Host.Step();

        Assert.Same(enemy, receiver.GetVariable<FsmGameObject>("who")!.Value);
        Assert.Equal(new Vector3(1, 2, 3), receiver.GetVariable<FsmVector3>("where")!.Value);
        Assert.Equal(9, receiver.GetVariable<FsmInt>("n")!.Value);
    }

    [Theory]
    [InlineData(1, 2, "Less")]
    [InlineData(2, 2, "Equal")]
    [InlineData(3, 2, "Greater")]
    public void IntCompare_BranchesOnTheOutcome(int first, int second, string expected)
    {
        var t = new FsmTestScene();
        // With two dollar signs only doubled braces are interpolated, so the single braces of the
        // JSON stay literal.
        var machine = Load(t, $$"""
            {
              "start": "Compare",
              "states": {
                "Compare": { "actions": [ { "type": "IntCompare", "integer1": {{first}}, "integer2": {{second}}, "equal": "EQ", "lessThan": "LT", "greaterThan": "GT" } ],
                             "transitions": { "EQ": "Equal", "LT": "Less", "GT": "Greater" } },
                "Equal": {}, "Less": {}, "Greater": {}
              }
            }
            """);

        t.Host.Step();

        Assert.Equal(expected, machine.ActiveStateName);
    }

    [Fact]
    public void RandomInt_StaysInItsRangeAndRepeatsWithTheSameSeed()
    {
        int[] Run()
        {
            var t = new FsmTestScene();
            // The seed is set before the machine exists, and each Run builds a new scene, so both
            // runs draw from the same point of the same sequence.
            t.System.Random = new Random(1234);
            var def = new FsmDefinition("dice");
            var roll = FsmAction.Create<RandomInt>();
            roll.min = 1;
            roll.max = 6;
            roll.inclusiveMax = true;
            // The reference is by name, so it can be set before the variable is declared on the
            // next line. Both names must match for the roll to arrive where the loop reads it.
            roll.storeResult = new FsmInt().RefersTo<FsmInt>("roll");
            def.AddVariable<FsmInt>("roll");
            // The transition leads back to its own state, so each AGAIN enters Roll anew and runs
            // the action once more.
            def.AddState("Roll", roll).On("AGAIN", "Roll");
            var machine = t.Add(def);
            var rolls = new int[200];
            for (var i = 0; i < rolls.Length; i++)
            {
                // No frame is run in this loop: SendEvent must change state and roll before it
                // returns, or the next line would read a stale value.
                machine.SendEvent("AGAIN");
                rolls[i] = machine.GetVariable<FsmInt>("roll")!.Value;
            }

            return rolls;
        }

        var first = Run();

        Assert.All(first, r => Assert.InRange(r, 1, 6));
        // Proves that inclusiveMax is honoured, since an exclusive maximum would stop at 5.
        // Missing a 6 in 200 fair rolls has a chance of about 1 in 10 to the 16th.
        Assert.Contains(6, first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void GetPointer_ReadsPositionEdgesAndTheWorldPointOnAPlane()
    {
        var t = new FsmTestScene();
        t.Scene.Screen.Width = 200;
        t.Scene.Screen.Height = 100;
        var camera = t.Scene.CreateObject("camera");
        // The JSON names no camera, so the tag is what marks this one as the camera to use.
        camera.Tag = Tags.MainCamera;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10);
        var machine = Load(t, """
            {
              "start": "Read",
              "variables": { "pos": { "type": "vector3" }, "down": { "type": "bool" }, "world": { "type": "vector3" }, "presses": { "type": "int" } },
              "states": {
                "Read": { "actions": [ { "type": "GetPointer", "storePosition": { "var": "pos" }, "storeIsDown": { "var": "down" },
                                         "storeWorldPoint": { "var": "world" }, "pressedEvent": "PRESSED" } ],
                          "transitions": { "PRESSED": "Count" } },
                "Count": { "actions": [ { "type": "IntAdd", "intVariable": { "var": "presses" }, "add": 1 } ], "transitions": { "FINISHED": "Read" } }
              }
            }
            """);
        // One frame with the pointer up comes first, so that the press below is a change from up
        // to down.
        t.Host.Step();

        // The pointer sits at the centre of the 200 by 100 screen. The ray from the camera at (0,
        // 0, 10) through that point is expected to meet the plane at the origin.
        t.Host.Input.PointerPosition = new Vector2(100, 50);
        t.Host.Input.PrimaryDown = true;
        t.Host.RunFrames(3);

        // The button stays down for three frames and the machine returns to Read while it is held,
        // yet only the moment of pressing may count. Raising the event for the held state would
        // give more than 1.
        Assert.Equal(1, machine.GetVariable<FsmInt>("presses")!.Value);
        Assert.Equal(new Vector3(100, 50, 0), machine.GetVariable<FsmVector3>("pos")!.Value);
        Assert.True(machine.GetVariable<FsmBool>("down")!.Value);
        var world = machine.GetVariable<FsmVector3>("world")!.Value;
        Assert.True(Vector3.Distance(Vector3.Zero, world) < 1e-3f, $"world point {world}");
    }

    [Fact]
    public void ObjectActions_CreateActivateAndDestroy()
    {
        var t = new FsmTestScene();
        var template = t.Scene.CreateObject("coin");
        // The template is inactive, but the object made from it must be active, and creating it
        // must not switch the template on.
        template.SetActive(false);
        var door = t.Scene.CreateObject("door");
        var spawn = t.Scene.CreateObject("spawn");
        spawn.Transform.Position = new Vector3(3, 0, 0);
        var machine = Load(t, """
            {
              "start": "Make",
              "variables": { "made": { "type": "gameObject" } },
              "states": { "Make": { "actions": [
                { "type": "CreateObject", "gameObject": "/coin", "spawnPoint": "/spawn", "position": [0, 1, 0], "storeObject": { "var": "made" } },
                { "type": "ActivateGameObject", "gameObject": "/door", "activate": false },
                { "type": "DestroyObject", "gameObject": { "var": "made" }, "delay": 0.5 }
              ] } }
            }
            """);

        t.Host.Step();
        var made = machine.GetVariable<FsmGameObject>("made")!.Value;

        Assert.NotNull(made);
        Assert.True(made.ActiveSelf);
        // The position is an offset from the spawn point: (3, 0, 0) + (0, 1, 0) = (3, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), made.Transform.Position);
        Assert.False(door.ActiveSelf);
        Assert.False(template.ActiveSelf);
        // The delay is 0.5 s and frames are 0.1 s, so six frames pass it with one to spare. The
        // object is kept in a local because the check needs it after its destruction.
        t.Host.RunFrames(6);
        Assert.False(made.IsAlive());
    }

    [Fact]
    public void SetGlobalVariable_WritesTheSharedGlobal()
    {
        var t = new FsmTestScene();
        Load(t, """
            {
              "start": "A",
              "states": { "A": { "actions": [ { "type": "SetGlobalVariable", "variableName": "globalMovementVector", "value": { "type": "vector3", "value": [0, 1, 0] } } ] } }
            }
            """);

        t.Host.Step();

        // The machine declares no such variable, so the value can only have come through the
        // globals shared by the system.
        Assert.Equal(Vector3.UnitY, t.System.Globals.GetVector3("globalMovementVector").Value);
    }

    [Fact]
    public void TypedGlobalReference_DeclaresTheGlobalForComponents()
    {
        var t = new FsmTestScene();
        Load(t, """
            {
              "start": "A",
              "variables": { "dir": { "type": "vector3", "value": [1, 0, 0] } },
              "states": { "A": { "actions": [ { "type": "Vector3Operation", "vector1": { "var": "dir" }, "operation": "Scale", "scale": 2,
                                                "storeResult": { "global": "globalMovementVector" }, "everyFrame": true } ] } }
            }
            """);
        // Fetched before the first frame on purpose: a component may hold this object from the
        // start, and the machine must write into the same one, not replace it. Scaling (1, 0, 0)
        // by 2 must then show up through it.
        var read = t.System.Globals.GetVector3("globalMovementVector");

        t.Host.Step();

        Assert.Equal(new Vector3(2, 0, 0), read.Value);
    }

    [Fact]
    public void LogAction_WritesTheTextWithTheMachineAsContext()
    {
        using var sink = new CapturedLog();
        var t = new FsmTestScene();
        var machine = Load(t, """{ "start": "A", "states": { "A": { "actions": [ { "type": "Log", "text": "level started", "level": "Warning" } ] } } }""");

        t.Host.Step();

        // Filtering by context leaves out anything logged by others, and Single also fails if the
        // action writes its line twice.
        var line = Assert.Single(sink.Entries, e => e.Context == machine);
        Assert.Equal(new LogEntry(LogLevel.Warning, "level started", machine), line);
    }

    /// <summary>
    /// The array has three elements, so index 2 is the last valid one and reads 15. Index 3 equals
    /// the length and -1 lies below the start; both must raise the event and leave the item at its
    /// default 0.
    /// </summary>
    [Theory]
    [InlineData(2, "Read", 15)]
    [InlineData(3, "Outside", 0)]
    [InlineData(-1, "Outside", 0)]
    public void ArrayActions_ReadLengthAndElementsAndReportAnIndexOutside(int index, string expectedState, int expectedItem)
    {
        var t = new FsmTestScene();
        var machine = Load(t, $$"""
            {
              "start": "Read",
              "variables": { "found": { "type": "array", "elementType": "int", "value": [4, 8, 15] }, "n": { "type": "int" }, "item": { "type": "int" } },
              "states": {
                "Read": { "actions": [
                  { "type": "ArrayLength", "array": { "var": "found" }, "storeLength": { "var": "n" } },
                  { "type": "ArrayGet", "array": { "var": "found" }, "index": {{index}}, "storeValue": { "var": "item" }, "indexOutOfRange": "OUTSIDE" }
                ], "transitions": { "OUTSIDE": "Outside" } },
                "Outside": {}
              }
            }
            """);

        t.Host.Step();

        // The length is stored in all three cases, because ArrayLength runs before the ArrayGet
        // that may leave the state.
        Assert.Equal(3, machine.GetVariable<FsmInt>("n")!.Value);
        Assert.Equal(expectedState, machine.ActiveStateName);
        Assert.Equal(expectedItem, machine.GetVariable<FsmInt>("item")!.Value);
    }
}
