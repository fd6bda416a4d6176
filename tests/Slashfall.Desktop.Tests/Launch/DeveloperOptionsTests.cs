/*
 * Checks how DeveloperOptions.Parse reads the values given to --dev. Parse returns the options and
 * adds a line to the caller's list for each flag it refuses, so the tests look at that list as
 * well as at the result. The last test goes through LaunchCommandLine, where --dev may be
 * repeated.
 */
using Slashfall.Desktop.Launch;

namespace Slashfall.Desktop.Tests.Launch;

public sealed class DeveloperOptionsTests
{
    [Fact]
    public void Flags_AreReadTogether()
    {
        var problems = new List<string>();
        var dev = DeveloperOptions.Parse(["menu", "reset", "coins=500", "ads=nofill", "remote.rate_us_levels=1,2", "remote.show_ads=false"], problems);

        Assert.Empty(problems);
        Assert.True(dev.Menu);
        Assert.True(dev.Reset);
        Assert.Equal(500, dev.AddCoins);
        Assert.False(dev.AdFill);
        Assert.Equal("1,2", dev.RemoteOverrides["rate_us_levels"]);
        Assert.Equal("false", dev.RemoteOverrides["show_ads"]);
    }

    /// <summary>
    /// Covers wrong values, a coin count that is too high, a remote override without a name or
    /// without a value, a value on a flag that takes none, and unknown names.
    /// </summary>
    [Theory]
    [InlineData("coins=-5")]
    [InlineData("coins=lots")]
    [InlineData("coins=2000000")]
    [InlineData("ads=sometimes")]
    [InlineData("remote.=1")]
    [InlineData("remote.show_ads")]
    [InlineData("menu=yes")]
    [InlineData("godmode")]
    [InlineData("collector=off")]
    public void UnknownOrBadFlags_AreRefusedByName(string flag)
    {
        var problems = new List<string>();
        DeveloperOptions.Parse([flag], problems);

        Assert.Contains(problems, p => p.StartsWith($"--dev {flag}:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The collector is held when nothing is said. When the flag is repeated the last one wins:
    /// usual and then held gives held.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "collector=usual" }, false)]
    [InlineData(new[] { "collector=usual", "collector=held" }, true)]
    public void Collector_IsHeldUnlessAskedToRunAsUsual(string[] flags, bool held)
    {
        var problems = new List<string>();
        var dev = DeveloperOptions.Parse(flags, problems);

        Assert.Empty(problems);
        Assert.Equal(held, dev.HoldCollector);
    }

    [Fact]
    public void CommandLine_TakesTheFlagRepeated()
    {
        var line = new LaunchCommandLine("level1", Path.GetTempPath(), Path.GetTempPath());
        var options = line.Parse(["--headless", "--dev", "menu", "--dev", "ads=fill"], TextWriter.Null, TextWriter.Null, out var exitCode);

        Assert.Equal(0, exitCode);
        Assert.True(options!.Dev.Menu);
        Assert.True(options.Dev.AdFill);
    }
}
