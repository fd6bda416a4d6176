namespace Slashfall.Desktop.Validation;

/// <summary>What the validator found: the faults, and the findings an allowance covers (with its reason).</summary>
internal sealed record ValidationReport(IReadOnlyList<ContentFinding> Faults, IReadOnlyList<(ContentFinding Finding, string Reason)> Allowed, IReadOnlyList<ValidationAllowance> Unused)
{
    /// <summary>How much was looked at ("37 machines, 256 other files, ...").</summary>
    public string Checked { get; init; } = string.Empty;

    public static ValidationReport Of(IEnumerable<ContentFinding> findings, IReadOnlyList<ValidationAllowance> allowances)
    {
        var faults = new List<ContentFinding>();
        var allowed = new List<(ContentFinding, string)>();
        var used = new HashSet<ValidationAllowance>();
        foreach (var finding in findings)
        {
            if (allowances.FirstOrDefault(a => a.Covers(finding)) is { } allowance)
            {
                allowed.Add((finding, allowance.Reason));
                used.Add(allowance);
            }
            else
            {
                faults.Add(finding);
            }
        }

        return new ValidationReport(faults, allowed, [.. allowances.Where(a => !used.Contains(a))]);
    }
}
