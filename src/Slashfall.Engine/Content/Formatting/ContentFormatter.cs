using System.Text;
using System.Text.Json;

namespace Slashfall.Engine.Content.Formatting;

/// <summary>
/// Lays a content file out in the one layout every content file keeps (see <see cref="LayoutWriter"/>),
/// keeping its comments and its meaning. The file is first read by the content layer's parser, so
/// a file the game would refuse (bad JSON, a key written twice) is refused here with the same
/// error; and the result is read again and compared value by value, so a formatted file can never
/// mean something else than the file it came from.
/// </summary>
public static class ContentFormatter
{
    /// <summary>The file's text in the content layout, or the error that stops it from being formatted.</summary>
    public static ContentFormatResult Format(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        text = text.TrimStart('\uFEFF');
        JsonElement before;
        try
        {
            before = JsonText.Parse(text, file);
        }
        catch (ContentException e)
        {
            return new ContentFormatResult(null, e.Error);
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        LayoutDocument document;
        try
        {
            document = LayoutReader.Read(bytes);
        }
        catch (JsonException e)
        {
            return new ContentFormatResult(null, new ContentError(file, JsonText.Where(e), "invalid JSON: " + JsonText.Reason(e)));
        }

        var formatted = LayoutWriter.Write(document);
        var after = JsonText.Parse(formatted, file);
        if (!JsonEquivalence.Same(before, after) || !LayoutReader.Comments(document).SequenceEqual(LayoutReader.Comments(LayoutReader.Read(Encoding.UTF8.GetBytes(formatted)))))
        {
            // A fault of the formatter, not of the file: never hand back text that means something else.
            throw new InvalidOperationException($"{file}: formatting would change what the file holds or drop a comment");
        }

        return new ContentFormatResult(formatted, null);
    }

    /// <summary>Whether the file's text is already in the content layout (false also when it cannot be read).</summary>
    public static bool IsFormatted(string text, string file) => Format(text, file).Text == text;
}

/// <summary>The formatted text, or what stopped the file from being formatted.</summary>
public sealed record ContentFormatResult(string? Text, ContentError? Error);
