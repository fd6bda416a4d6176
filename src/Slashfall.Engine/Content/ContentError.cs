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

/// <summary>
/// Refuses a content file of any kind (scene, template, record, state machine, material): thrown at
/// the first fault, with the <see cref="ContentError"/> naming file, JSON path and expectation.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentError error)
        : base(error.ToString()) => Error = error;

    public ContentException()
        : this(new ContentError("", JsonText.Root, "the content could not be read"))
    {
    }

    public ContentException(string message)
        : this(new ContentError("", JsonText.Root, message))
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException) => Error = new ContentError("", JsonText.Root, message);

    public ContentError Error { get; }
}
