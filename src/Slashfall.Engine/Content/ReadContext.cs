namespace Slashfall.Engine.Content;

/// <summary>
/// Where values are being read from: the file (for messages), the references of that file (none
/// for records), and the content folder that named templates come from (none for text loaded
/// on its own).
/// </summary>
internal sealed class ReadContext(string file, ReferenceScope? scope, ContentFolder? content, string? via = null)
{
    public string File { get; } = file;

    public ReferenceScope? Scope { get; } = scope;

    public ContentFolder? Content { get; } = content;

    /// <summary>The template instances that led here, innermost first, or null at the top.</summary>
    public string? Via { get; } = via;

    public ContentException Fail(string path, string message) => new(new ContentError(File, path, message, Via));
}
