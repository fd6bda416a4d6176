/*
 * Checks how LevelKitRow.Places spreads a number of x positions along a row, with or without a
 * hero's place to keep free. The random source is passed in, so seeded generators test the limits
 * and a constant one gives exact positions.
 */
using Slashfall.Game.GameData;

namespace Slashfall.Game.Tests.GameData;

public sealed class LevelKitRowTests
{
    /// <summary>
    /// A draw from the middle of the range, at which the expected places below come out evenly
    /// spaced.
    /// </summary>
    private static double Half() => 0.5;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void Places_WithAHero_StayInTheRow_KeepTheHerosPlaceFree_AndSplitOverBothSides(int count)
    {
        var random = new Random(count);
        var places = LevelKitRow.Places(count, 2.25f, 0f, 0.75f, random.NextDouble);

        Assert.Equal(count, places.Length);
        Assert.All(places, x => Assert.InRange(MathF.Abs(x), 0.75f - 1e-4f, 2.25f + 1e-4f));
        // Integer division puts the odd one on the right: a count of 5 gives two places below zero
        // and three above.
        Assert.Equal(count / 2, places.Count(x => x < 0f));
        Assert.Equal(places.Order().ToArray(), places);
    }

    [Theory]
    [InlineData(4, 0.75f)]
    [InlineData(6, 0.5f)]
    [InlineData(8, 0.5f)]
    public void Places_NeverStandCloserThanTheirShareOfTheSide(int count, float leastApart)
    {
        // The largest nudge is a tenth of the spacing each way, so neighbours keep 80% of it.
        var places = LevelKitRow.Places(count, 2.25f, 0f, 0.75f, new Random(7).NextDouble);

        for (var i = 0; i + 1 < places.Length; i++)
        {
            // For eight places the limit is 0.5 * 0.8 = 0.4, less a small rounding allowance.
            Assert.True(places[i + 1] - places[i] >= leastApart * 0.8f - 1e-4f, $"{places[i]} and {places[i + 1]}");
        }
    }

    [Fact]
    public void Places_WithoutAHero_SpreadEndToEnd()
    {
        Assert.Equal([-2f, -1f, 0f, 1f, 2f], LevelKitRow.Places(5, 2f, null, 0.75f, Half));
        Assert.Equal([0f], LevelKitRow.Places(1, 2f, null, 0.75f, Half));
    }

    [Fact]
    public void Places_OneOnASide_StandsInTheMiddleOfThatSide()
    {
        Assert.Equal([-1.5f, 1.5f], LevelKitRow.Places(2, 2.25f, 0f, 0.75f, Half));
        Assert.Equal([1.5f], LevelKitRow.Places(1, 2.25f, 0f, 0.75f, Half));
    }

    [Fact]
    public void Places_NoneAsked_GivesNone()
    {
        Assert.Empty(LevelKitRow.Places(0, 2.25f, 0f, 0.75f, Half));
        Assert.Empty(LevelKitRow.Places(-3, 2.25f, 0f, 0.75f, Half));
    }
}
