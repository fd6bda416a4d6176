using System.Text;

namespace Slashfall.Engine.Content.Formatting;

/// <summary>
/// Writes a <see cref="LayoutDocument"/> in the content files' one layout:
/// two-space indents; an object or array on one line when it fits in <see cref="Width"/> columns
/// and holds no comment (<c>{ "a": 1 }</c>, <c>[0, 1, 0]</c>, <c>[ { "var": "x" } ]</c>),
/// otherwise one entry per line; a list of plain values too long for one line fills lines;
/// a state's <c>actions</c> list always has one action per line, each on one line however long.
/// Comments keep their place; values keep their exact text. The result depends only on what the
/// file holds, never on how it was laid out before, so formatting twice changes nothing.
/// </summary>
internal sealed class LayoutWriter
{
    public const int Width = 120;

    private const string Step = "  ";

    /// <summary>The key whose array items are state-machine actions, one per line.</summary>
    private const string ActionsKey = "\"actions\"";

    private readonly StringBuilder _text = new();

    public static string Write(LayoutDocument document)
    {
        var writer = new LayoutWriter();
        foreach (var comment in document.Leading)
        {
            writer.Line(string.Empty, comment);
        }

        writer.WriteBroken(document.Root, string.Empty, string.Empty, string.Empty, null);
        foreach (var comment in document.Trailing)
        {
            writer.Line(string.Empty, comment);
        }

        return writer._text.ToString();
    }

    private void Line(string indent, string text) => _text.Append(indent).Append(text).Append('\n');

    /// <summary>One entry: <paramref name="prefix"/> is its key and colon, <paramref name="suffix"/> its comma and trailing comment.</summary>
    private void WriteEntry(LayoutNode node, string indent, string prefix, string suffix, bool oneLine, string? key)
    {
        if (!node.IsContainer)
        {
            Line(indent, prefix + node.Scalar + suffix);
            return;
        }

        var flat = Flat(node);
        var mustBreak = key == ActionsKey && !node.IsObject && node.Entries.Count > 0;
        if (flat is not null && !mustBreak && (oneLine || indent.Length + prefix.Length + flat.Length + Comma(suffix) <= Width))
        {
            Line(indent, prefix + flat + suffix);
        }
        else if (flat is not null && !mustBreak && !node.IsObject && AllScalars(node))
        {
            WriteFilled(node, indent, prefix, suffix);
        }
        else
        {
            WriteBroken(node, indent, prefix, suffix, key);
        }
    }

    private void WriteBroken(LayoutNode node, string indent, string prefix, string suffix, string? key)
    {
        if (!node.IsContainer)
        {
            Line(indent, prefix + node.Scalar + suffix);
            return;
        }

        var (open, close) = node.IsObject ? ("{", "}") : ("[", "]");
        if (node.Entries.Count == 0 && node.Closing.Count == 0)
        {
            Line(indent, prefix + open + close + suffix);
            return;
        }

        Line(indent, prefix + open);
        var inner = indent + Step;
        var actions = key == ActionsKey && !node.IsObject;
        for (var i = 0; i < node.Entries.Count; i++)
        {
            var entry = node.Entries[i];
            foreach (var comment in entry.Leading)
            {
                Line(inner, comment);
            }

            var entryPrefix = entry.Key is null ? string.Empty : entry.Key + ": ";
            var entrySuffix = (i < node.Entries.Count - 1 ? "," : string.Empty) + (entry.Trailing is null ? string.Empty : " " + entry.Trailing);
            WriteEntry(entry.Value, inner, entryPrefix, entrySuffix, actions, entry.Key);
        }

        foreach (var comment in node.Closing)
        {
            Line(inner, comment);
        }

        Line(indent, close + suffix);
    }

    /// <summary>A long list of plain values: as many per line as fit.</summary>
    private void WriteFilled(LayoutNode node, string indent, string prefix, string suffix)
    {
        Line(indent, prefix + "[");
        var inner = indent + Step;
        var line = new StringBuilder();
        for (var i = 0; i < node.Entries.Count; i++)
        {
            var item = node.Entries[i].Value.Scalar + (i < node.Entries.Count - 1 ? "," : string.Empty);
            if (line.Length > 0 && inner.Length + line.Length + 1 + item.Length > Width)
            {
                Line(inner, line.ToString());
                line.Clear();
            }

            line.Append(line.Length > 0 ? " " : string.Empty).Append(item);
        }

        Line(inner, line.ToString());
        Line(indent, "]" + suffix);
    }

    /// <summary>The node on one line, or null when a comment inside it needs lines of its own.</summary>
    private static string? Flat(LayoutNode node)
    {
        if (!node.IsContainer)
        {
            return node.Scalar;
        }

        if (node.Closing.Count > 0)
        {
            return null;
        }

        if (node.Entries.Count == 0)
        {
            return node.IsObject ? "{}" : "[]";
        }

        var text = new StringBuilder();
        var spaced = node.IsObject || !AllScalars(node);
        text.Append(node.IsObject ? '{' : '[').Append(spaced ? " " : string.Empty);
        for (var i = 0; i < node.Entries.Count; i++)
        {
            var entry = node.Entries[i];
            if (entry.Leading.Count > 0 || entry.Trailing is not null || Flat(entry.Value) is not { } value)
            {
                return null;
            }

            text.Append(i > 0 ? ", " : string.Empty);
            if (entry.Key is not null)
            {
                text.Append(entry.Key).Append(": ");
            }

            text.Append(value);
        }

        text.Append(spaced ? " " : string.Empty).Append(node.IsObject ? '}' : ']');
        return text.ToString();
    }

    private static bool AllScalars(LayoutNode node) => node.Entries.TrueForAll(e => !e.Value.IsContainer);

    /// <summary>Columns the suffix adds before any trailing comment (which may run past the width).</summary>
    private static int Comma(string suffix) => suffix.StartsWith(',') ? 1 : 0;
}
