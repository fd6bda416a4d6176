/*
 * Picks one content folder, has ContentValidator check it, and turns the report into printed lines
 * and an exit code. Bad arguments and a missing folder return BadArguments before any checking, so
 * Failed means that faults were found.
 */
using Slashfall.Desktop.Validation;

namespace Slashfall.Desktop.Launch;

/// <summary><c>validate [CONTENT]</c>: checks the content folder as a whole (<see cref="ContentValidator"/>) and prints what it finds; fails on any fault.</summary>
internal static class ValidateCommand
{
    public static int Run(IReadOnlyList<string> args, string workingDirectory, string shippedContent, TextWriter output, TextWriter error)
    {
        if (args.Count > 1 || (args.Count == 1 && args[0].StartsWith('-')))
        {
            error.WriteLine("slashfall: validate: usage: validate [CONTENT-FOLDER]");
            return ExitCodes.BadArguments;
        }

        // An explicit folder wins, then the source tree's content above the working directory,
        // then the content shipped beside the program; a relative argument is resolved against
        // workingDirectory.
        var content = args.Count == 1 ? Path.GetFullPath(args[0], workingDirectory) : SourceContent.Find(workingDirectory) ?? shippedContent;
        if (!Directory.Exists(content))
        {
            error.WriteLine($"slashfall: validate: no content folder at {content}");
            return ExitCodes.BadArguments;
        }

        var report = ContentValidator.Validate(content);
        // Allowed findings are listed with their reasons but do not affect the exit code.
        foreach (var (finding, reason) in report.Allowed)
        {
            output.WriteLine($"allowed: {finding} ({reason})");
        }

        foreach (var fault in report.Faults)
        {
            error.WriteLine($"slashfall: validate: {fault}");
        }

        output.WriteLine($"{report.Faults.Count} faults, {report.Allowed.Count} allowed findings; checked {report.Checked} in {content}");
        return report.Faults.Count == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
