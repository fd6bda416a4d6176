/*
 * Checks when the rating prompt appears after a win, what each answer reports, and how its stars
 * light. Every test starts from WinLevel, which plays a level to its end and presses Next Level,
 * the point at which the game flow either stops at the prompt or goes on. From there the tests
 * read the HUD, the active state and the log.
 */
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

/// <summary>The rating prompt after the levels of "rate_us_levels" (5, 15, 22, 30 by default), checked by winning at once as the developer menu does.</summary>
[Collection(BladeCollection.Name)]
public sealed class RatingPromptTests
{
    /// <summary>
    /// Returns a running level that the caller must dispose.
    /// </summary>
    private static FirstLevel WinLevel(int number)
    {
        var level = new FirstLevel(number);
        // The win is broadcast only once the flow is in Play, the state this shortcut is used
        // from. The wait gives up after 120 frames and reports the state it was stuck in.
        Assert.True(level.Host.RunUntil(() => level.GameFlow.ActiveStateName == "Play", 120), level.GameFlow.ActiveStateName);
        FsmSystem.Of(level.Scene).Broadcast("WIN NOW");
        Assert.True(level.Host.RunUntil(() => level.Scene.Find("HUD")!.FindChild("Complete")!.ActiveSelf, 300));
        UiHitTest.Click(level.Scene.Find("HUD")!.FindPath("Complete/Next Level")!.GetComponent<UiButton>()!);
        // Gives the flow a few frames to act on the click before the caller looks for the prompt.
        level.Run(3);
        return level;
    }

    private static bool RateShows(FirstLevel level) => level.Scene.Find("HUD")!.FindChild("Rate")!.ActiveSelf;

    [Theory]
    [InlineData(5)]
    [InlineData(15)]
    [InlineData(22)]
    public void WinningALevelOfTheList_ShowsTheRatingPrompt(int number)
    {
        using var level = WinLevel(number);
        Assert.True(RateShows(level));
        Assert.Equal("Rate Prompt", level.GameFlow.ActiveStateName);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(16)]
    public void WinningAnotherLevel_GoesStraightOn(int number)
    {
        using var level = WinLevel(number);
        Assert.False(RateShows(level));
    }

    [Theory]
    [InlineData("Star 5", "rate")]
    [InlineData("Star 4", "rate")]
    [InlineData("Star 2", "feedback")]
    [InlineData("Later", "later")]
    public void TheAnswer_IsReportedAsRateFeedbackOrLater_AndPlayGoesOn(string button, string result)
    {
        using var level = WinLevel(5);
        // The stars sit in a row of their own, while Later hangs directly under the prompt.
        var path = button == "Later" ? "Rate/Later" : $"Rate/Stars/{button}";
        UiHitTest.Click(level.Scene.Find("HUD")!.FindPath(path)!.GetComponent<UiButton>()!);
        level.Run(3);

        Assert.False(RateShows(level));
        // Four and five stars count as "rate" and two as "feedback"; the log line of the report is
        // where the result can be read.
        Assert.Contains(level.LogLines.Messages, m => m.StartsWith("Report: rate_us", StringComparison.Ordinal) && m.Contains($"\"rate_result\":\"{result}\"", StringComparison.Ordinal));
        Assert.True(level.Host.RunUntil(() => level.GameFlow.ActiveStateName == "Play", 120));
    }

    [Fact]
    public void TheStars_AreDrawnStars_ThatLightUpToTheOneUnderThePointer()
    {
        using var level = WinLevel(5);
        var rate = level.Scene.Find("HUD")!.FindChild("Rate")!;
        // Rules out stars written as text, so the shapes must come from UiStar.
        Assert.DoesNotContain(rate.GetComponentsInChildren<UiText>(), t => t.text.Contains('*', StringComparison.Ordinal));
        var row = rate.FindChild("Stars")!;
        var stars = Enumerable.Range(1, 5).Select(n => row.FindChild($"Star {n}")!).ToList();
        Assert.All(stars, s => Assert.NotNull(s.GetComponentInChildren<UiStar>()));
        var rating = row.GetComponent<UiRatingStars>()!;
        Assert.Equal(0, rating.Lit);

        // Index 3 is Star 4, so hovering over it lights four and leaves the fifth dark. The button
        // is never pressed, which is why the prompt must still be open afterwards.
        level.Host.Input.PointerPosition = stars[3].GetComponent<UiButton>()!.ScreenRect.Center;
        level.Run(2);
        Assert.Equal(4, rating.Lit);
        Assert.Equal([true, true, true, true, false], stars.Select(s => s.GetComponentInChildren<UiStar>()!.color == rating.litColor));
        Assert.True(RateShows(level));
        Assert.Empty(level.Errors);
    }
}
