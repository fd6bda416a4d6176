/*
 * Works in two stages: Run turns the arguments into a list of files, then FormatFiles passes them
 * one by one through ContentFormatter and compares the result with the text on disk. The list is
 * complete before the first file is read, so an unknown option or a missing path returns
 * BadArguments with nothing written. After that point, trouble with the content itself gives
 * Failed instead.
 */
using Slashfall.Engine.Content.Formatting;

namespace Slashfall.Desktop.Launch;

/// <summary>
/// <c>format [--check] [PATH...]</c>: lays every content JSON file out in the content layout
/// (<see cref="ContentFormatter"/>). Without paths it formats the source tree's content folder,
/// found from the working folder. <c>--check</c> changes nothing and fails when a file is not laid
/// out yet. A file that cannot be read is named with its error and left as it is.
/// </summary>
internal static class FormatCommand
{
    public static int Run(IReadOnlyList<string> args, string workingDirectory, TextWriter output, TextWriter error)
    {
        var check = false;
        var paths = new List<string>();
        foreach (var arg in args)
        {
            if (arg == "--check")
            {
                check = true;
            }
            else if (arg.StartsWith('-'))
            {
                error.WriteLine($"slashfall: format: unknown option '{arg}' (usage: format [--check] [PATH...])");
                return ExitCodes.BadArguments;
            }
            else
            {
                // Resolved against the caller's working directory, not the process's, so both the
                // lookup below and the names shown later share one base.
                paths.Add(Path.GetFullPath(arg, workingDirectory));
            }
        }

        if (paths.Count == 0)
        {
            if (SourceContent.Find(workingDirectory) is not { } content)
            {
                error.WriteLine($"slashfall: format: no Slashfall.slnx above {workingDirectory}: run it inside the repository or name the files");
                return ExitCodes.BadArguments;
            }

            paths.Add(content);
        }

        var files = new List<string>();
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
            {
                // Enumeration order depends on the file system, so the ordinal sort keeps the
                // report the same from machine to machine. A file named directly skips the *.json
                // filter.
                files.AddRange(Directory.EnumerateFiles(path, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
            }
            else if (File.Exists(path))
            {
                files.Add(path);
            }
            else
            {
                error.WriteLine($"slashfall: format: no such file or folder: {path}");
                return ExitCodes.BadArguments;
            }
        }

        return FormatFiles(files, workingDirectory, check, output, error);
    }

    private static int FormatFiles(List<string> files, string workingDirectory, bool check, TextWriter output, TextWriter error)
    {
        var failed = 0;
        var changed = 0;
        foreach (var file in files)
        {
            // Forward slashes on every platform keep the output comparable between systems.
            var shown = Path.GetRelativePath(workingDirectory, file).Replace(Path.DirectorySeparatorChar, '/');
            var text = File.ReadAllText(file);
            var result = ContentFormatter.Format(text, shown);
            // A null Text means the formatter gave an error: the file is counted and skipped, and
            // the remaining files are still handled.
            if (result.Text is null)
            {
                error.WriteLine($"slashfall: format: {result.Error}");
                failed++;
                continue;
            }

            if (result.Text == text)
            {
                continue;
            }

            changed++;
            if (check)
            {
                output.WriteLine($"not formatted: {shown}");
            }
            else
            {
                File.WriteAllText(file, result.Text);
                output.WriteLine($"formatted: {shown}");
            }
        }

        if (check && changed > 0)
        {
            error.WriteLine($"slashfall: format: {changed} of {files.Count} files are not formatted: run `dotnet run --project src/Slashfall.Desktop -- format`");
        }
        else if (!check)
        {
            output.WriteLine($"{changed} of {files.Count} files formatted");
        }

        // With 10 files, 1 unreadable and 2 rewritten, a plain run reports "2 of 10 files
        // formatted" and still returns Failed because of the unreadable one. Without failures, the
        // same 2 files give Ok in a plain run and Failed under --check.
        return failed > 0 || (check && changed > 0) ? ExitCodes.Failed : ExitCodes.Ok;
    }
}
