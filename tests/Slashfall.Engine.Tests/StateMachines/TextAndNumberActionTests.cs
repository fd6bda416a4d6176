/*
 * Checks two text helpers directly through their static methods, without building a machine or a
 * state: one looks for an entry in a separated list, the other reads a colour from a name or hex
 * digits.
 */
using Slashfall.Engine.StateMachines.Actions;

namespace Slashfall.Engine.Tests.StateMachines;

/// <summary>The small text and number steps the game flow leans on: list lookups and colour names.</summary>
public sealed class TextAndNumberActionTests
{
    /// <summary>
    /// Looking for "2" must fail although "22" contains it, which rules out a plain substring
    /// search.
    /// </summary>
    [Theory]
    [InlineData("5,15,22,30", "5", true)]
    [InlineData("5,15,22,30", "30", true)]
    [InlineData("5,15,22,30", "2", false)]
    [InlineData("5, 15 ,22", "15", true)]
    [InlineData("", "5", false)]
    [InlineData("5", "5", true)]
    public void StringListContains_MatchesWholeTrimmedEntries(string list, string item, bool expected) =>
        Assert.Equal(expected, StringListContains.Contains(list, item, ","));

    [Theory]
    [InlineData("green", true)]
    [InlineData("GREEN", true)]
    [InlineData("#ff8000", true)]
    [InlineData("#ff800080", true)]
    [InlineData("chartreuse-ish", false)]
    [InlineData("#ff80", false)]
    [InlineData("#gg0000", false)]
    public void ConvertStringToColor_TakesNamesAndHexOnly(string text, bool parses) =>
        Assert.Equal(parses, ConvertStringToColor.TryParse(text, out _));

    [Fact]
    public void ConvertStringToColor_ReadsHexChannels()
    {
        // The last pair is alpha: 80 in hex is 128, so about 0.502.
        Assert.True(ConvertStringToColor.TryParse("#ff000080", out var color));
        Assert.Equal(1f, color.R);
        Assert.Equal(0f, color.G);
        Assert.Equal(128f / 255f, color.A, 4);
    }
}
