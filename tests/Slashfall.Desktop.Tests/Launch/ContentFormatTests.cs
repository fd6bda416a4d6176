/*
 * Checks the layout of the content files and the format command that keeps it. The first test runs
 * ContentFormatter over the real content and compares each result with the file on disk, without
 * writing. The others run FormatCommand on files in a temporary folder, where --check only reports
 * and a plain run rewrites. The exit code tells the cases apart: Ok, Failed for a file that is
 * badly laid out or cannot be read, and BadArguments for a bad command line.
 */
using Slashfall.Desktop.Launch;
using Slashfall.Engine.Content.Formatting;

namespace Slashfall.Desktop.Tests.Launch;

/// <summary>Every content file keeps the one content layout, and the format command keeps it.</summary>
public sealed class ContentFormatTests : IDisposable
{
    private readonly TempDirectory _temp = new("slashfall-format-");

    private string Folder => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>The source tree's content (what developers edit), else the copy beside the tests.</summary>
    private static string Content =>
        SourceContent.Find(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void EveryContentFile_IsFormatted()
    {
        // Ordinal order makes the list in the failure message the same on every machine.
        var files = Directory.EnumerateFiles(Content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        var notFormatted = new List<string>();
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(Content, file);
            var result = ContentFormatter.Format(File.ReadAllText(file), relative);
            // A file that cannot be read as JSON stops the test at once, while badly laid out
            // files are gathered so that one run names them all.
            Assert.True(result.Error is null, result.Error?.ToString());
            if (result.Text != File.ReadAllText(file))
            {
                notFormatted.Add(relative);
            }
        }

        // Guards against a wrong or nearly empty folder, where the loop would pass with little or
        // nothing checked.
        Assert.True(files.Count > 100, $"only {files.Count} content files found under {Content}");
        Assert.True(
            notFormatted.Count == 0,
            $"not formatted (run `dotnet run --project src/Slashfall.Desktop -- format`): {string.Join(", ", notFormatted)}");
    }

    [Fact]
    public void Format_WritesTheLayout_ThenCheckPasses()
    {
        var file = Path.Combine(Folder, "scenes", "a.scene.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "// a scene\n{\"objects\":[{\"name\":\"Box\",\"position\":[\n0,\n1,\n0]}]}");
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(ExitCodes.Failed, FormatCommand.Run(["--check", Folder], Folder, output, error));
        Assert.Contains("not formatted: scenes/a.scene.json", output.ToString(), StringComparison.Ordinal);
        // The check run must not write: the compact opening and the array broken over several
        // lines are both still there.
        Assert.StartsWith("// a scene\n{", File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Contains("[\n0,", File.ReadAllText(file), StringComparison.Ordinal);

        // The same file is now rewritten. The comment is kept, the three numbers are drawn
        // together on one line, and the file ends with a line break.
        Assert.Equal(ExitCodes.Ok, FormatCommand.Run([Folder], Folder, output, error));
        Assert.Equal("// a scene\n{\n  \"objects\": [ { \"name\": \"Box\", \"position\": [0, 1, 0] } ]\n}\n", File.ReadAllText(file));
        // Checking the command's own output shows that the layout is stable: formatting it again
        // would change nothing.
        Assert.Equal(ExitCodes.Ok, FormatCommand.Run(["--check", Folder], Folder, new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void Format_BadFile_IsNamedAndLeftAsItIs()
    {
        var bad = Path.Combine(Folder, "bad.json");
        var good = Path.Combine(Folder, "good.json");
        // The key "a" appears twice, which the formatter refuses instead of picking one of the
        // values.
        File.WriteAllText(bad, "{ \"a\": 1, \"a\": 2 }");
        File.WriteAllText(good, "{\"a\":1}");
        var error = new StringWriter();

        // One bad file does not stop the run: good.json is still rewritten, but the exit code
        // reports the failure.
        Assert.Equal(ExitCodes.Failed, FormatCommand.Run([Folder], Folder, new StringWriter(), error));
        Assert.Contains("bad.json: $.a: invalid JSON", error.ToString(), StringComparison.Ordinal);
        Assert.Equal("{ \"a\": 1, \"a\": 2 }", File.ReadAllText(bad));
        Assert.Equal("{\n  \"a\": 1\n}\n", File.ReadAllText(good));
    }

    [Fact]
    public void Format_UnknownOptionOrMissingPath_IsABadArgument()
    {
        Assert.Equal(ExitCodes.BadArguments, FormatCommand.Run(["--fix"], Folder, new StringWriter(), new StringWriter()));
        Assert.Equal(ExitCodes.BadArguments, FormatCommand.Run([Path.Combine(Folder, "none")], Folder, new StringWriter(), new StringWriter()));
    }
}
