/*
 * Checks how LaunchCommandLine.Parse turns arguments into LaunchOptions. Parse gives back the
 * options, an exit code, and text on the output or error writer; the options are null when the
 * program should not start, either for a bad command line or for --help. Most tests go through the
 * Parse helper, which supplies fixed defaults and captures both writers. The defaults come from
 * the constructor, so the last part also covers a machine with no default data folder.
 */
using Slashfall.Desktop.Launch;

namespace Slashfall.Desktop.Tests.Launch;

public sealed class LaunchCommandLineTests
{
    /// <summary>
    /// Gathers all that one parse produces, so a test can check the result and the messages
    /// together and discard what it does not need.
    /// </summary>
    private static (LaunchOptions? Options, int ExitCode, string Output, string Error) Parse(params string[] args)
    {
        var commandLine = new LaunchCommandLine("render-showcase", "/tmp/default-data", "/game/content");
        using var output = new StringWriter();
        using var error = new StringWriter();
        var options = commandLine.Parse(args, output, error, out var exitCode);
        return (options, exitCode, output.ToString(), error.ToString());
    }

    [Fact]
    public void NoFlags_GiveTheDefaults()
    {
        var (options, exitCode, _, error) = Parse();

        Assert.Equal(0, exitCode);
        Assert.Empty(error);
        Assert.NotNull(options);
        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Equal("render-showcase", options.SceneName);
        Assert.Equal("/tmp/default-data", options.DataDirectory);
        Assert.Equal("/game/content", options.ContentDirectory);
        Assert.Null(options.FixedDeltaTime);
    }

    [Fact]
    public void EveryFlag_IsReadIntoTheOptions()
    {
        // --replay is refused when its file does not exist, so the test needs a real file; an
        // empty one will do, as parsing the flags does not reject its contents.
        var replay = Path.GetTempFileName();
        try
        {
            var (options, exitCode, _, error) = Parse(
                "--headless", "--frames", "600", "--data-dir", "/tmp/d", "--scene", "Menu", "--fixed-dt", "0.02",
                "--replay", replay, "--level", "7", "--trace", "trace.jsonl");

            Assert.True(exitCode == 0, error);
            Assert.NotNull(options);
            Assert.True(options.Headless);
            Assert.Equal(600, options.Frames);
            Assert.Equal("/tmp/d", options.DataDirectory);
            Assert.Equal("Menu", options.SceneName);
            Assert.Equal(0.02f, options.FixedDeltaTime);
            Assert.Equal(Path.GetFullPath(replay), options.ReplayPath);
            Assert.Equal(7, options.Level);
            Assert.Equal("trace.jsonl", options.TracePath);
        }
        finally
        {
            File.Delete(replay);
        }
    }

    [Fact]
    public void Screenshot_AndRecord_BecomeFullPaths()
    {
        // Relative paths are resolved against the current folder while parsing. --headless is left
        // out because --screenshot needs the window.
        var (options, _, _, _) = Parse("--frames", "120", "--screenshot", "shots/last.png", "--record", "session.jsonl");

        Assert.Equal(Path.GetFullPath("shots/last.png"), options!.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("session.jsonl"), options.RecordPath);
    }

    /// <summary>
    /// Each case is split at the spaces, so no argument here can contain one. --fixed-dt takes
    /// numbers above 0 and up to 1, and a comma is not accepted as the decimal sign. Levels -1 and
    /// 0 are both refused, but with different messages.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames must be at least 1 (got 0)")]
    [InlineData("--frames many", "many")]
    [InlineData("--fixed-dt 0", "--fixed-dt must be a number of seconds above 0 and at most 1")]
    [InlineData("--fixed-dt 2", "--fixed-dt must be a number of seconds above 0 and at most 1")]
    [InlineData("--fixed-dt 0,016", "(got '0,016')")]
    [InlineData("--level -1", "--level must not be negative")]
    [InlineData("--level 0", "--level must be at least 1 (got 0)")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--replay /nowhere/at/all.jsonl", "--replay: no such file '/nowhere/at/all.jsonl'")]
    [InlineData("--unknown-flag", "--unknown-flag")]
    public void BadCommandLine_ExitsWithCodeTwoAndSaysWhy(string args, string expected)
    {
        var (options, exitCode, _, error) = Parse(args.Split(' '));

        Assert.Null(options);
        Assert.Equal(ExitCodes.BadArguments, exitCode);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void RecordAndReplayTogether_AreRefused()
    {
        // The replay file exists, so the refusal comes from the two flags being given together and
        // not from a missing file.
        var replay = Path.GetTempFileName();
        try
        {
            var (options, exitCode, _, error) = Parse("--record", "a.jsonl", "--replay", replay);

            Assert.Null(options);
            Assert.Equal(ExitCodes.BadArguments, exitCode);
            Assert.Contains("--record and --replay cannot be used together", error);
        }
        finally
        {
            File.Delete(replay);
        }
    }

    /// <summary>
    /// The message has to say what the flag wants and repeat what was typed. 1.5 is refused, not
    /// rounded.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc", "--frames must be a number of frames, a whole number like 600 (got 'abc')")]
    [InlineData("--frames", "1.5", "(got '1.5')")]
    [InlineData("--level", "x", "--level must be a level number, a whole number like 600 (got 'x')")]
    public void NotAWholeNumber_IsSaidInPlainWordsOnOneLine(string flag, string value, string expected)
    {
        var (options, exitCode, _, error) = Parse(flag, value);

        Assert.Null(options);
        Assert.Equal(ExitCodes.BadArguments, exitCode);
        Assert.Contains(expected, error);
        // A conversion error that names a .NET type, such as System.Int32, would contain this text
        // and tell a player nothing.
        Assert.DoesNotContain("System.", error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--record")]
    public void OutputFileNamingAFolder_IsRefusedOnOneLine(string flag)
    {
        // The folder really exists, which is what makes its path unusable as the name of a file to
        // write.
        var folder = Directory.CreateTempSubdirectory("slashfall-flag-").FullName;
        try
        {
            var (options, exitCode, _, error) = Parse(flag, folder);

            Assert.Null(options);
            Assert.Equal(ExitCodes.BadArguments, exitCode);
            // The whole line is compared, so a change to the shared opening or to the --help hint
            // at the end shows up here.
            Assert.Equal($"slashfall: {flag}: '{folder}' is a folder; give the path of a file to write; see --help for the flags.", error.Trim());
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void NoDefaultDataFolder_NeedsDataDirButNotForHelp()
    {
        // The default data folder is null, and the last argument is the reason to give if one
        // turns out to be needed.
        var commandLine = new LaunchCommandLine("render-showcase", null, "/game/content", "no home folder; pass --data-dir DIR");

        var without = commandLine.Parse(["--headless"], TextWriter.Null, new StringWriter(), out var withoutCode);
        var error = new StringWriter();
        // The same command line is parsed again, this time to catch the error text.
        commandLine.Parse(["--headless"], TextWriter.Null, error, out _);
        var with = commandLine.Parse(["--headless", "--data-dir", "/tmp/d"], TextWriter.Null, TextWriter.Null, out var withCode);
        // Help is answered without a data folder, so a user in this position can still read about
        // --data-dir.
        commandLine.Parse(["--help"], new StringWriter(), TextWriter.Null, out var helpCode);

        Assert.Null(without);
        Assert.Equal(ExitCodes.BadArguments, withoutCode);
        Assert.Equal("slashfall: no home folder; pass --data-dir DIR; see --help for the flags.", error.ToString().Trim());
        Assert.Equal("/tmp/d", with!.DataDirectory);
        Assert.Equal(ExitCodes.Ok, withCode);
        Assert.Equal(ExitCodes.Ok, helpCode);
    }

    [Fact]
    public void Help_PrintsTheFlagsAndExitsZero()
    {
        var (options, exitCode, output, _) = Parse("--help");

        // Options are null here just as for a bad command line, so a caller has to go by the exit
        // code to tell the two apart.
        Assert.Null(options);
        Assert.Equal(0, exitCode);
        Assert.Contains("--headless", output);
        Assert.Contains("--fixed-dt", output);
    }
}
