/*
 * Turns a definition into diagram text, with Write choosing between the Dot and Mermaid printers.
 * Both walk the definition in the same order: states with their actions, the start arrow, each
 * state's own transitions, then the global ones. They work from names and not from resolved
 * indices, so the definition need not be prepared, and a missing start state only leaves out the
 * start arrow. The printers differ in how they identify nodes: Dot uses the quoted state name,
 * Mermaid a generated id.
 */
using System.Globalization;
using System.Text;
using Slashfall.Engine.StateMachines.Actions;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Engine.StateMachines.Diagrams;

/// <summary>The diagram languages a machine can be printed in.</summary>
public enum DiagramFormat
{
    /// <summary>Graphviz dot: <c>dot -Tsvg flow.dot</c>.</summary>
    Dot,

    /// <summary>Mermaid state diagram text, as documentation pages render it.</summary>
    Mermaid,
}

/// <summary>
/// Prints a machine definition's states and transitions as a diagram, so scene authors can see the
/// flows they wrote: the start state, every state with the actions it runs, every transition with
/// its event, and the global transitions (taken from any state) from an "any state" node.
/// </summary>
public static class FsmDiagram
{
    /// <summary>
    /// In Dot this text is both the node's identity and its label; in Mermaid it is only the label
    /// of the node with id any.
    /// </summary>
    private const string AnyState = "any state";

    public static string Write(FsmDefinition definition, DiagramFormat format) => format switch
    {
        DiagramFormat.Dot => ToDot(definition),
        DiagramFormat.Mermaid => ToMermaid(definition),
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "unknown diagram format"),
    };

    public static string ToDot(FsmDefinition definition)
    {
        var text = new StringBuilder();
        text.Append("digraph ").Append(DotQuote(definition.Name)).Append(" {\n");
        text.Append("  rankdir=LR;\n");
        text.Append("  node [shape=box, style=rounded, fontname=\"Helvetica\"];\n");
        text.Append("  edge [fontname=\"Helvetica\", fontsize=10];\n");
        // An invisible-sized source for the start arrow, since Dot has no start marker of its own.
        text.Append("  \"__start\" [shape=point, width=0.15];\n");
        foreach (var state in definition.States)
        {
            var actions = ActionList(state);
            // The line break here is a real one, which DotQuote turns into Dot's own escape. State
            // Idle running Wait gets a two-line box, Idle above Wait; a state without actions
            // shows just its name.
            var label = actions.Length == 0 ? state.Name : $"{state.Name}\n{actions}";
            text.Append("  ").Append(DotQuote(state.Name)).Append(" [label=").Append(DotQuote(label)).Append("];\n");
        }

        if (definition.StartState is { } start)
        {
            text.Append("  \"__start\" -> ").Append(DotQuote(start)).Append(";\n");
        }

        foreach (var state in definition.States)
        {
            foreach (var transition in state.Transitions)
            {
                text.Append("  ").Append(DotQuote(state.Name)).Append(" -> ").Append(DotQuote(transition.TargetState))
                    .Append(" [label=").Append(DotQuote(transition.Event.Name)).Append("];\n");
            }
        }

        // The node is written only when something leaves it, so a machine without global
        // transitions shows no stray box.
        if (definition.GlobalTransitions.Count > 0)
        {
            text.Append("  ").Append(DotQuote(AnyState)).Append(" [shape=plaintext];\n");
            foreach (var transition in definition.GlobalTransitions)
            {
                text.Append("  ").Append(DotQuote(AnyState)).Append(" -> ").Append(DotQuote(transition.TargetState))
                    .Append(" [label=").Append(DotQuote(transition.Event.Name)).Append(", style=dashed];\n");
            }
        }

        text.Append("}\n");
        return text.ToString();
    }

    public static string ToMermaid(FsmDefinition definition)
    {
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        // Gives each distinct name a short id on first use, so names with spaces or punctuation
        // never serve as Mermaid identifiers. The count is read before the insert: the first name
        // gets s0, the second s1. The first loop below meets the states in order, and a transition
        // target that matches no state simply takes the next number.
        string Id(string name)
        {
            if (!ids.TryGetValue(name, out var id))
            {
                id = "s" + ids.Count.ToString(CultureInfo.InvariantCulture);
                ids[name] = id;
            }

            return id;
        }

        var text = new StringBuilder();
        // The title sits in a front matter block, where a line break or colon in the name could
        // upset the parsing; MermaidText replaces both.
        text.Append("---\ntitle: ").Append(MermaidText(definition.Name)).Append("\n---\n");
        text.Append("stateDiagram-v2\n");
        foreach (var state in definition.States)
        {
            text.Append("    state \"").Append(MermaidText(state.Name)).Append("\" as ").Append(Id(state.Name)).Append('\n');
            var actions = ActionList(state);
            if (actions.Length > 0)
            {
                // Line breaks become commas before MermaidText sees them, as it would turn them
                // into bare spaces: Wait and Move on two lines read "Wait, Move".
                text.Append("    ").Append(Id(state.Name)).Append(" : ").Append(MermaidText(actions.Replace("\n", ", ", StringComparison.Ordinal))).Append('\n');
            }
        }

        if (definition.StartState is { } start)
        {
            text.Append("    [*] --> ").Append(Id(start)).Append('\n');
        }

        foreach (var state in definition.States)
        {
            foreach (var transition in state.Transitions)
            {
                text.Append("    ").Append(Id(state.Name)).Append(" --> ").Append(Id(transition.TargetState))
                    .Append(" : ").Append(MermaidText(transition.Event.Name)).Append('\n');
            }
        }

        if (definition.GlobalTransitions.Count > 0)
        {
            // The fixed id any cannot collide with a generated one, since those are an s followed
            // by digits.
            text.Append("    state \"").Append(AnyState).Append("\" as any\n");
            foreach (var transition in definition.GlobalTransitions)
            {
                text.Append("    any --> ").Append(Id(transition.TargetState)).Append(" : ").Append(MermaidText(transition.Event.Name)).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>The state's action types in order, one per line.</summary>
    private static string ActionList(FsmStateDefinition state) =>
        string.Join("\n", state.Actions.Select(a => ActionTypeName(a)));

    /// <summary>
    /// The attribute's name wins over the class name. Inherited attributes are ignored, so a
    /// subclass without its own attribute appears under its class name and not its base's label.
    /// </summary>
    private static string ActionTypeName(FsmAction action) =>
        action.GetType().GetCustomAttributes(typeof(FsmActionNameAttribute), inherit: false) is [FsmActionNameAttribute named, ..] ? named.Name : action.GetType().Name;

    /// <summary>
    /// Backslashes must be doubled first. Done later, that step would also double the ones added
    /// for quotes and line breaks, and an escaped quote would then end the string early.
    /// </summary>
    private static string DotQuote(string text) =>
        "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\"";

    /// <summary>Mermaid has no escape for these inside labels: quotes become apostrophes, colons and semicolons look-alikes, new lines spaces.</summary>
    private static string MermaidText(string text) =>
        text.Replace('"', '\'').Replace(':', '∶').Replace(';', ',').Replace('\n', ' ');
}
