using System.Globalization;
using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>
/// How every content file is parsed (scenes, templates, records, machines, materials, settings), and
/// the small texts its error messages are made of: JSON paths and short pictures of values.
/// </summary>
public static class JsonText
{
    /// <summary>The JSON path of a file's top-level value.</summary>
    public const string Root = "$";

    /// <summary>Hand-written content may carry comments and trailing commas; a repeated key is a mistake.</summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    /// <summary>Parses a whole file; bad JSON becomes an error with line and column.</summary>
    public static JsonElement Parse(string json, string file, string? via = null)
    {
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is null && FindRepeatedKey(json) is { } repeated ? repeated : Where(e);
            throw new ContentException(new ContentError(file, where, "invalid JSON: " + Reason(e), via));
        }
    }

    /// <summary>The parser names a repeated key but not where it is; find the first one's JSON path.</summary>
    private static string? FindRepeatedKey(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, Options with { AllowDuplicateProperties = true });
            return FindRepeatedKey(document.RootElement, "$");
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? FindRepeatedKey(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in element.EnumerateArray())
            {
                if (FindRepeatedKey(item, Index(path, i++)) is { } found)
                {
                    return found;
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                {
                    return Property(path, property.Name);
                }
            }

            foreach (var property in element.EnumerateObject())
            {
                if (FindRepeatedKey(property.Value, Property(path, property.Name)) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>"line 3, column 7" for a parse error (the reader counts both from 0).</summary>
    public static string Where(JsonException e) =>
        e.LineNumber is { } line
            ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}"
            : "$";

    /// <summary>The parser's reason without its own position suffix (we print ours).</summary>
    public static string Reason(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }

    public static string Property(string path, string name) =>
        IsPlainName(name) ? $"{path}.{name}" : $"{path}['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";

    public static string Index(string path, int index) => $"{path}[{index.ToString(CultureInfo.InvariantCulture)}]";

    /// <summary>A short picture of a JSON value for "got ..." in messages.</summary>
    public static string Describe(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                return "an object";
            case JsonValueKind.Array:
                return $"an array of {value.GetArrayLength()}";
            case JsonValueKind.Null:
                return "null";
            case JsonValueKind.String:
                var text = value.GetString() ?? string.Empty;
                return text.Length <= 40 ? $"\"{text}\"" : $"\"{text[..37]}...\"";
            default:
                var raw = value.GetRawText();
                return raw.Length <= 40 ? raw : raw[..37] + "...";
        }
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || char.IsDigit(name[0]))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}
