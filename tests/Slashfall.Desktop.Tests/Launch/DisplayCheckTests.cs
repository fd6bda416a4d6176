/*
 * Hands DisplayCheck.WhyNoDisplay a lookup function in place of the real environment: a missing or
 * blank DISPLAY must give a one-line message, and a set one null, meaning no complaint.
 */
using Slashfall.Desktop.Launch;

namespace Slashfall.Desktop.Tests.Launch;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void NoDisplaySet_GivesOneLineNamingTheWayOut(string? display)
    {
        var message = DisplayCheck.WhyNoDisplay(name => name == "DISPLAY" ? display : null);

        Assert.NotNull(message);
        Assert.DoesNotContain('\n', message);
        Assert.Contains("--headless", message);
    }

    [Fact]
    public void DisplaySet_IsFine() => Assert.Null(DisplayCheck.WhyNoDisplay(name => name == "DISPLAY" ? ":99" : null));
}
