/*
 * Pins how the default data folder is chosen: an absolute XDG_DATA_HOME first, then the home
 * directory, and an error naming the command-line option when neither helps. The first two tests
 * pass in the environment lookup and home path; the last uses the real machine.
 */
using Slashfall.Engine.Storage;

namespace Slashfall.Engine.Tests.Storage;

public sealed class DataDirectoryTests
{
    [Theory]
    [InlineData("/srv/data", "/home/ana", "/srv/data/slashfall")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/slashfall")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/slashfall")]
    [InlineData("relative/data", "/home/ana", "/home/ana/.local/share/slashfall")]
    public void Default_PrefersAnAbsoluteXdgDataHome_ElseTheHomeDirectory(string? xdgDataHome, string home, string expected)
    {
        var actual = DataDirectory.Default(name => name == "XDG_DATA_HOME" ? xdgDataHome : null, home);

        // Both sides get the platform's separator, so the rows can be written with forward slashes
        // everywhere.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), actual.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Default_WithNeitherVariableNorHome_SaysHowToChooseOne()
    {
        var error = Assert.Throws<InvalidOperationException>(() => DataDirectory.Default(_ => null, ""));

        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Default_OnThisMachine_IsAnAbsolutePathEndingInTheGameFolder()
    {
        var actual = DataDirectory.Default();

        Assert.True(Path.IsPathRooted(actual), actual);
        Assert.Equal("slashfall", Path.GetFileName(actual));
    }
}
