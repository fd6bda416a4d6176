/*
 * Loads small JSON machines with one ConvertIntToString action and checks both outcomes for its
 * format: a usable one is applied to the int variable again after it changes, and a malformed one
 * makes FsmLoader.Parse throw before a machine exists.
 */
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Loading;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.Tests.StateMachines;

public sealed class ConvertIntToStringTests
{
    [Theory]
    [InlineData("", 1234, "1234")]
    [InlineData("SCORE {0}", 7, "SCORE 7")]
    [InlineData("{0:000}", 5, "005")]
    public void Convert_WritesTheNumberThroughTheFormat_EveryFrameAsItChanges(string format, int number, string expected)
    {
        var t = new FsmTestScene();
        var json = $$"""
            {
              "start": "Show",
              "variables": { "n": { "type": "int", "value": 0 }, "text": { "type": "string" } },
              "states": { "Show": { "actions": [ { "type": "ConvertIntToString", "intVariable": { "var": "n" }, "stringVariable": { "var": "text" }, "format": "{{format}}", "everyFrame": true } ] } }
            }
            """;
        var machine = t.Add(FsmLoader.Parse(json, "convert.fsm.json"));
        // The state starts here while n is still 0, so the expected text can only come from the
        // action running again in the second step.
        t.Host.Step();

        machine.GetVariable<FsmInt>("n")!.Value = number;
        t.Host.Step();

        Assert.Equal(expected, machine.GetVariable<FsmString>("text")!.Value);
    }

    [Fact]
    public void BadFormat_IsRefusedWhenTheFileLoads()
    {
        // The brace in "{1" is never closed, so the text is no valid .NET format string.
        var json = """{ "start": "A", "states": { "A": { "actions": [ { "type": "ConvertIntToString", "format": "{1" } ] } } }""";

        var e = Assert.Throws<ContentException>(() => FsmLoader.Parse(json, "convert.fsm.json"));

        Assert.Contains("format", e.Message, StringComparison.Ordinal);
    }
}
