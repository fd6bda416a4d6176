namespace Slashfall.Desktop.Validation;

/// <summary>One thing the content validator found: the file (relative to the content folder), where in it, and what is wrong.</summary>
internal sealed record ContentFinding(string File, string Location, string Message)
{
    public override string ToString() => $"{File}: {Location}: {Message}";
}
