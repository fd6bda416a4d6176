/*
 * Checks the text that FsmDiagram writes for one small definition, once as Graphviz DOT and once
 * as Mermaid. Flow picks names that need care in these formats: quotes in the machine name, a
 * space in a state name and a colon in an event. The expected strings are exact, so indentation
 * and line ends count too.
 */
using Slashfall.Engine.StateMachines.Actions;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Diagrams;

namespace Slashfall.Engine.Tests.StateMachines;

public sealed class FsmDiagramTests
{
    private static FsmDefinition Flow()
    {
        var definition = new FsmDefinition("Game \"Flow\"");
        definition.AddState("Title", new DebugLog()).On("PLAY", "Play Level");
        definition.AddState("Play Level").On("LEVEL: DONE", "Title");
        definition.AddGlobalTransition("QUIT", "Title");
        return definition;
    }

    [Fact]
    public void Dot_HasTheStartEveryTransitionAndTheGlobalOnes_WithQuotesEscaped()
    {
        var dot = FsmDiagram.ToDot(Flow());

        Assert.StartsWith("digraph \"Game \\\"Flow\\\"\" {", dot, StringComparison.Ordinal);
        Assert.Contains("\"__start\" -> \"Title\";", dot, StringComparison.Ordinal);
        // The second label line comes from the state's DebugLog action. The doubled backslash
        // expects a literal \n in the output, which DOT itself turns into a line break.
        Assert.Contains("\"Title\" [label=\"Title\\nLog\"];", dot, StringComparison.Ordinal);
        Assert.Contains("\"Title\" -> \"Play Level\" [label=\"PLAY\"];", dot, StringComparison.Ordinal);
        Assert.Contains("\"any state\" -> \"Title\" [label=\"QUIT\", style=dashed];", dot, StringComparison.Ordinal);
        Assert.EndsWith("}\n", dot, StringComparison.Ordinal);
    }

    [Fact]
    public void Mermaid_NamesStatesByIdAndKeepsLabelsInOneLine()
    {
        var mermaid = FsmDiagram.ToMermaid(Flow());

        Assert.Contains("stateDiagram-v2\n", mermaid, StringComparison.Ordinal);
        Assert.Contains("    state \"Play Level\" as s1\n", mermaid, StringComparison.Ordinal);
        Assert.Contains("    [*] --> s0\n", mermaid, StringComparison.Ordinal);
        // A plain colon separates the label from the transition in Mermaid, so the one inside the
        // event name is expected as a look-alike character. Ids follow the order of adding: Title
        // is s0, Play Level is s1.
        Assert.Contains("    s1 --> s0 : LEVEL∶ DONE\n", mermaid, StringComparison.Ordinal);
        Assert.Contains("    any --> s0 : QUIT\n", mermaid, StringComparison.Ordinal);
    }
}
