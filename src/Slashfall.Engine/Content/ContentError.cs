namespace Slashfall.Engine.Content;

/// <summary>
/// What is wrong with a content file: the file (relative to the content folder), where in it
/// (a JSON path such as <c>$.objects[2].components[0].speed</c>, or a line and column for bad
/// JSON), and what was expected there. <see cref="Via"/> names the template instances that led
/// to the file, innermost first, when the fault is inside a template.
/// </summary>
public sealed record ContentError(string File, string Location, string Message, string? Via = null)
{
    public override string ToString() =>
        Via is null ? $"{File}: {Location}: {Message}" : $"{File}: {Location}: {Message} ({Via})";
}

/// <summary>Thrown inside a load to stop at the first fault; the loader turns it into one logged error.</summary>
internal sealed class ContentException(ContentError error) : Exception(error.ToString())
{
    public ContentError Error { get; } = error;
}
