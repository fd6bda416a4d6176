/*
 * Turns UTF-8 JSON into a tree that holds raw value text and comments, in one forward pass over a
 * single Utf8JsonReader. Read takes the comments before the root, the root itself and the comments
 * after it, while ReadValue and ReadContainer call each other to descend into nested values.
 * Comments flattens such a tree back into a list, which ContentFormatter compares before and after
 * formatting. Malformed input surfaces as a JsonException.
 */
using System.Text;
using System.Text.Json;

namespace Slashfall.Engine.Content.Formatting;

/// <summary>
/// Reads a content file into a <see cref="LayoutDocument"/>, keeping every comment and the raw
/// text of every value. Only the layout is read here: what the file means is checked by the
/// content layer's own parser (see <see cref="ContentFormatter"/>).
/// </summary>
internal static class LayoutReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Allow,
    };

    public static LayoutDocument Read(byte[] utf8)
    {
        var reader = new Utf8JsonReader(utf8, Options);
        var leading = new List<string>();
        ReadPast(ref reader, utf8, leading);
        var root = ReadValue(ref reader, utf8);
        var trailing = new List<string>();
        // Once the root is complete the reader accepts only comments and throws on anything else,
        // so each token seen here is a comment.
        while (reader.Read())
        {
            trailing.Add(CommentText(ref reader, utf8));
        }

        return new LayoutDocument(leading, root, trailing);
    }

    /// <summary>Every comment of a file, in order (what the formatter must keep).</summary>
    public static List<string> Comments(LayoutDocument document)
    {
        var all = new List<string>(document.Leading);
        Collect(document.Root, all);
        all.AddRange(document.Trailing);
        return all;
    }

    private static void Collect(LayoutNode node, List<string> all)
    {
        // The visiting order mirrors the order in the file: comments before an entry, those inside
        // its value, the one after it, and finally those before the closing bracket.
        foreach (var entry in node.Entries)
        {
            all.AddRange(entry.Leading);
            Collect(entry.Value, all);
            if (entry.Trailing is not null)
            {
                all.Add(entry.Trailing);
            }
        }

        all.AddRange(node.Closing);
    }

    /// <summary>Moves to the next token that is not a comment, gathering the comments passed.</summary>
    private static void ReadPast(ref Utf8JsonReader reader, byte[] utf8, List<string> comments)
    {
        while (true)
        {
            if (!reader.Read())
            {
                throw new JsonException("the file ends before its value does");
            }

            if (reader.TokenType != JsonTokenType.Comment)
            {
                return;
            }

            comments.Add(CommentText(ref reader, utf8));
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last. The reader is a
    /// struct, so it is passed by ref; a copy would lose the progress made in nested calls.
    /// </summary>
    private static LayoutNode ReadValue(ref Utf8JsonReader reader, byte[] utf8)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                return ReadContainer(ref reader, utf8);
            case JsonTokenType.String:
                // ValueSpan excludes the quotes but leaves escapes undecoded, so adding quotes
                // restores the string exactly as written.
                return LayoutNode.Value("\"" + Encoding.UTF8.GetString(reader.ValueSpan) + "\"");
            default:
                return LayoutNode.Value(Encoding.UTF8.GetString(reader.ValueSpan));
        }
    }

    private static LayoutNode ReadContainer(ref Utf8JsonReader reader, byte[] utf8)
    {
        var node = LayoutNode.Container(reader.TokenType == JsonTokenType.StartObject);
        var pending = new List<string>();
        LayoutEntry? last = null;
        var lastEnd = 0L;
        while (true)
        {
            if (!reader.Read())
            {
                throw new JsonException("the file ends inside an object or array");
            }

            switch (reader.TokenType)
            {
                case JsonTokenType.Comment:
                    var comment = CommentText(ref reader, utf8);
                    if (last is { Trailing: null } && pending.Count == 0 && OnOneLine(utf8, lastEnd, reader.TokenStartIndex))
                    {
                        last.Trailing = comment;
                    }
                    else
                    {
                        pending.Add(comment);
                    }

                    continue;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    node.Closing.AddRange(pending);
                    return node;
            }

            string? key = null;
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                key = "\"" + Encoding.UTF8.GetString(reader.ValueSpan) + "\"";

                // A comment between a key and its value moves up to the lines before the key.
                ReadPast(ref reader, utf8, pending);
            }

            last = new LayoutEntry(key, ReadValue(ref reader, utf8), pending);
            node.Entries.Add(last);
            // The entry now owns the old list, so a new one is needed; clearing it would erase the
            // entry's comments.
            pending = [];
            // For a container this is the position after its closing bracket, so a comment beside
            // that bracket counts as trailing.
            lastEnd = reader.BytesConsumed;
        }
    }

    private static bool OnOneLine(byte[] utf8, long from, long to) =>
        utf8.AsSpan((int)from, (int)(to - from)).IndexOf((byte)'\n') < 0;

    private static string CommentText(ref Utf8JsonReader reader, byte[] utf8)
    {
        var start = (int)reader.TokenStartIndex;
        // GetComment returns the text without its delimiters, so the second byte decides which
        // kind to put back.
        var block = start + 1 < utf8.Length && utf8[start + 1] == (byte)'*';
        var text = reader.GetComment();
        // Only line comments are trimmed, which also drops a stray carriage return; block comments
        // keep their text unchanged.
        return block ? "/*" + text + "*/" : ("//" + text).TrimEnd();
    }
}
