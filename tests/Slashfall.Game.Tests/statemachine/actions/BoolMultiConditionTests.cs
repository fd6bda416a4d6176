/*
 * Tests the action that compares a list of booleans with a list of wanted values and sends one
 * event for a full match and another for a mismatch. LoadMachine writes a two-state machine around
 * a single such action, and the harness runs it and collects events, variables and log lines. The
 * evaluation happens in the frames a test runs, not while loading, so variables can still be set
 * in between.
 */
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;
using Slashfall.Game.StateMachines.Actions;
using Slashfall.Game.Tests.Services;

namespace Slashfall.Game.Tests.StateMachines.Actions;

[Collection(GameServicesCollection.Name)]
public sealed class BoolMultiConditionTests : IDisposable
{
    /// <summary>
    /// Compared in full, markup included, so changing the wording in the action breaks the test.
    /// </summary>
    private const string LengthError = "<color=red>BoolMultiCondition Action Fatal Error:</color> The number of <i>Booleans</i> and <i>Conditions</i> must be equal!";
    private readonly ActionHarness _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// PASS and FAIL have no transitions, so the machine stays in "Check" when they are sent and
    /// they show up only in the trace. LEAVE and BACK take it out and in again. Variable "a" starts
    /// true and "b" is left at false; both lists are pasted in as raw JSON.
    /// </summary>
    private void LoadMachine(string booleans, string conditions, bool everyFrame = false, bool debug = false) => _t.Load($$"""
        {
          "start": "Check",
          "variables": { "a": { "type": "bool", "value": true }, "b": { "type": "bool" }, "outcome": { "type": "bool" } },
          "states": {
            "Check": {
              "actions": [ { "type": "BoolMultiCondition", "booleans": {{booleans}}, "conditions": {{conditions}},
                             "passEvent": "PASS", "failEvent": "FAIL", "result": { "var": "outcome" },
                             "everyFrame": {{(everyFrame ? "true" : "false")}}, "debug": {{(debug ? "true" : "false")}} } ],
              "transitions": { "LEAVE": "Away" }
            },
            "Away": { "transitions": { "BACK": "Check" } }
          }
        }
        """);

    /// <summary>
    /// An element passes when its boolean equals its condition, so false can be the wanted value: a
    /// = true and b = false pass against [true, false] and fail against [true, true] because of b.
    /// Two empty lists hold no mismatch and pass.
    /// </summary>
    [Theory]
    [InlineData("[true, true]", "[true, true]", true)]
    [InlineData("[{ \"var\": \"a\" }, { \"var\": \"b\" }]", "[true, false]", true)]
    [InlineData("[{ \"var\": \"a\" }, { \"var\": \"b\" }]", "[true, true]", false)]
    [InlineData("[false]", "[true]", false)]
    [InlineData("[]", "[]", true)]
    public void OneEvaluation_SendsPassOrFailAndStoresTheOutcome(string booleans, string conditions, bool passes)
    {
        LoadMachine(booleans, conditions);

        // Three frames are run to show that, without everyFrame, the action still sends a single
        // event.
        _t.Services.Host.RunFrames(3);

        Assert.Equal([passes ? "PASS" : "FAIL"], _t.Events);
        Assert.Equal(passes, _t.Var<FsmBool>("outcome").Value);
    }

    [Fact]
    public void DifferentLengths_LogTheErrorSendNothingAndFinishEvenEveryFrame()
    {
        LoadMachine("[true, true]", "[true]", everyFrame: true);
        // Set to true beforehand, so that the false read afterwards proves the action wrote it.
        _t.Var<FsmBool>("outcome").Value = true;

        _t.Services.Host.RunFrames(5);

        Assert.Empty(_t.Events);
        Assert.False(_t.Var<FsmBool>("outcome").Value);
        // Single also proves that the error is logged once in five frames; finishing despite
        // everyFrame is what stops it from repeating.
        Assert.Equal(LogLevel.Error, Assert.Single(_t.Services.LogLines, l => l.Message == LengthError).Level);
        Assert.True(_t.Machine.ActionsOf("Check")[0].Finished);
    }

    [Fact]
    public void Debug_LogsThePassCountAndTheFirstFailingElement()
    {
        LoadMachine("[]", "[]", debug: true);
        _t.Services.Host.Step();
        Assert.Contains("All 0 boolean conditions passed.", _t.LogMessages);

        // "hasKey" is false, so element 1 fails against true. Element 2 would fail as well, but
        // the message names the first mismatch.
        using var other = new ActionHarness();
        other.Load("""
            {
              "start": "Check",
              "variables": { "hasKey": { "type": "bool" } },
              "states": { "Check": { "actions": [ { "type": "BoolMultiCondition", "booleans": [true, { "var": "hasKey" }, false], "conditions": [true, true, true], "debug": true } ] } }
            }
            """);
        other.Services.Host.Step();
        Assert.Contains("Failure at bool <b>Element 1: (hasKey)</b> against its pass condition of <b>True.</b>", other.LogMessages);

        // A constant has no variable name, so the brackets in the message stay empty.
        using var constant = new ActionHarness();
        constant.Load("""{ "start": "C", "states": { "C": { "actions": [ { "type": "BoolMultiCondition", "booleans": [true], "conditions": [false], "debug": true } ] } } }""");
        constant.Services.Host.Step();
        Assert.Contains("Failure at bool <b>Element 0: ()</b> against its pass condition of <b>False.</b>", constant.LogMessages);
    }

    [Fact]
    public void EveryFrame_SendsOnlyWhenTheOutcomeChanges_AndAgainAfterReentering()
    {
        LoadMachine("[{ \"var\": \"a\" }]", "[true]", everyFrame: true);
        var a = _t.Var<FsmBool>("a");

        _t.Services.Host.RunFrames(5);
        Assert.Equal(["PASS"], _t.Events);

        // Setting the variable between frames is enough: the action reads it again each frame and
        // sends only when the outcome differs from the last one.
        a.Value = false;
        _t.Services.Host.RunFrames(5);
        Assert.Equal(["PASS", "FAIL"], _t.Events);
        Assert.False(_t.Var<FsmBool>("outcome").Value);

        a.Value = true;
        _t.Services.Host.RunFrames(5);
        Assert.Equal(["PASS", "FAIL", "PASS"], _t.Events);

        // "a" stays true throughout, so the final PASS comes from entering "Check" again: the
        // remembered outcome does not outlive the state.
        _t.Machine.SendEvent("LEAVE");
        _t.Services.Host.Step();
        _t.Machine.SendEvent("BACK");
        _t.Services.Host.RunFrames(5);
        Assert.Equal(["PASS", "FAIL", "PASS", "LEAVE", "BACK", "PASS"], _t.Events);
    }

    [Fact]
    public void Reset_ClearsEveryField()
    {
        // No machine is involved: Create alone must hand out an action whose lists are empty
        // rather than null and whose events are unset.
        var action = FsmAction.Create<BoolMultiCondition>();

        Assert.Empty(action.booleans);
        Assert.Empty(action.conditions);
        Assert.Null(action.passEvent);
        Assert.Null(action.failEvent);
        Assert.False(action.result.Value);
        Assert.False(action.everyFrame);
        Assert.False(action.debug);
    }
}
