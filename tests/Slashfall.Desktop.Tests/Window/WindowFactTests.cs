/*
 * Checks the rule for skipping window tests by handing SkipReason the missing-screen reason and
 * the CI value directly, so the result depends on neither the machine's screen nor its
 * environment.
 */
namespace Slashfall.Desktop.Tests.Window;

public sealed class WindowFactTests
{
    private const string NoScreen = "xvfb-run is not installed";

    [Theory]
    [InlineData(null, NoScreen)]
    [InlineData("", NoScreen)]
    [InlineData("false", NoScreen)]
    [InlineData("true", null)]
    [InlineData("TRUE", null)]
    [InlineData("1", null)]
    public void WithoutAScreen_SkipsOnlyOutsideCi(string? ci, string? expected) =>
        Assert.Equal(expected, WindowFactAttribute.SkipReason(NoScreen, ci));

    [Theory]
    [InlineData(null)]
    [InlineData("true")]
    public void WithAScreen_NeverSkips(string? ci) =>
        Assert.Null(WindowFactAttribute.SkipReason(null, ci));
}
