namespace Slashfall.Engine.Content.Formatting;

/// <summary>
/// A content file as the formatter sees it: values kept exactly as written (numbers and strings
/// in their raw text) plus the comments, attached to the entry they stand before or after.
/// </summary>
internal sealed class LayoutDocument(List<string> leading, LayoutNode root, List<string> trailing)
{
    /// <summary>Comments before the file's value (the file's description).</summary>
    public List<string> Leading { get; } = leading;

    public LayoutNode Root { get; } = root;

    /// <summary>Comments after the file's value.</summary>
    public List<string> Trailing { get; } = trailing;
}

/// <summary>A scalar (its raw text) or an object or array (its entries).</summary>
internal sealed class LayoutNode
{
    private LayoutNode(string? scalar, bool isObject, List<LayoutEntry>? entries)
    {
        Scalar = scalar;
        IsObject = isObject;
        Entries = entries ?? [];
    }

    /// <summary>The raw text of a number, string (with its quotes), true, false or null; null for containers.</summary>
    public string? Scalar { get; }

    public bool IsObject { get; }

    public bool IsContainer => Scalar is null;

    public List<LayoutEntry> Entries { get; }

    /// <summary>Comments after the last entry, before the closing bracket.</summary>
    public List<string> Closing { get; } = [];

    public static LayoutNode Value(string raw) => new(raw, false, null);

    public static LayoutNode Container(bool isObject) => new(null, isObject, []);
}

/// <summary>One member of an object (with its key) or item of an array, and the comments that go with it.</summary>
internal sealed class LayoutEntry(string? key, LayoutNode value, List<string> leading)
{
    /// <summary>The key's raw text with its quotes; null in arrays.</summary>
    public string? Key { get; } = key;

    public LayoutNode Value { get; } = value;

    /// <summary>Comments on the lines before the entry.</summary>
    public List<string> Leading { get; } = leading;

    /// <summary>A comment on the entry's own last line, after it.</summary>
    public string? Trailing { get; set; }
}
