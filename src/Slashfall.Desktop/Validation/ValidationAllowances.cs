namespace Slashfall.Desktop.Validation;

/// <summary>A finding of the validator that is meant: the file, a text of the finding's message that picks it out, and why it is fine.</summary>
internal sealed record ValidationAllowance(string File, string Finding, string Reason)
{
    public bool Covers(ContentFinding finding) =>
        finding.File == File && finding.Message.Contains(Finding, StringComparison.Ordinal);
}

/// <summary>The validator's findings that the content means, each with its reason. An allowance nothing needs any more fails the validation test.</summary>
internal static class ValidationAllowances
{
    public static IReadOnlyList<ValidationAllowance> All { get; } =
    [
    ];
}
