/*
 * Plays two boss levels to each kind of ending and checks that the fight's bars give way to the
 * end panel. After 30 frames of play a test either sends events to the fight's own machine, as a
 * real win or loss would, or broadcasts a developer command to the whole scene. It then waits,
 * within a limit, for the panel to become active before looking at the bars. The losing tests go
 * on to broadcast a retry and expect play to resume.
 */
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The boss fight's bars hide while an end panel shows, so the panel and the ad under it cover nothing of them.</summary>
[Collection(BladeCollection.Name)]
public sealed class BossHudEndPanelTests
{
    /// <summary>
    /// Paths below "Boss Stage", as Shows resolves them. Shows reads ActiveInHierarchy, so a bar
    /// counts as hidden when a parent is switched off as well.
    /// </summary>
    private static readonly string[] Bars = ["Boss HUD/Boss Name", "Boss HUD/Boss Bar", "Boss HUD/Hero Label", "Boss HUD/Hero Bar"];

    [Theory]
    [InlineData("008-boss-brute.json")]
    [InlineData("015-boss-golem.json")]
    public void TheBarsShowInTheFight_AndHideOnceTheLevelCompletePanelShows(string record)
    {
        using var level = new FirstLevel(record);
        level.Run(30);
        Assert.All(Bars, bar => Assert.True(level.Shows(bar), bar));

        // The boss beaten and his finishing slash landed, as the brain and the finisher report them.
        var fight = FightMachine(level);
        fight.SendEvent("BOSS DOWN");
        level.Run(1);
        // The win takes two events in order: BOSS DOWN brings the fight to Finishing, and only
        // then is the landed slash reported.
        Assert.Equal("Finishing", level.FightState());
        fight.SendEvent("Callback Success");
        level.Run(1);

        // Through the winning slow motion the bars still show; with the panel they are gone.
        Assert.True(level.Shows("Boss HUD/Boss Bar"));
        Assert.True(level.Host.RunUntil(() => level.Scene.Find("HUD")!.FindChild("Complete")!.ActiveSelf, 300));
        level.Run(1);
        Assert.All(Bars, bar => Assert.False(level.Shows(bar), bar));
        Assert.Empty(level.Errors);
    }

    [Theory]
    [InlineData("008-boss-brute.json")]
    [InlineData("015-boss-golem.json")]
    public void TheBarsHideUnderTheDefeatPanel_AndShowAgainWhenTheLevelIsTriedAgain(string record)
    {
        using var level = new FirstLevel(record);
        level.Run(30);
        FightMachine(level).SendEvent("Hero Hit");
        // The message is evaluated after the wait has ended, so on a timeout it names the state
        // the fight was stuck in.
        Assert.True(level.Host.RunUntil(() => level.Shows("Boss HUD/Defeat"), 200), level.FightState());
        Assert.All(Bars, bar => Assert.False(level.Shows(bar), bar));

        // Broadcast rather than sent to one machine, because both the game flow and the fight have
        // to start over: the flow returns to Play and the bars come back.
        FsmSystem.Of(level.Scene).Broadcast("RETRY");
        level.Run(10);
        Assert.Equal("Play", level.GameFlow.ActiveStateName);
        Assert.False(level.Shows("Boss HUD/Defeat"));
        Assert.All(Bars, bar => Assert.True(level.Shows(bar), bar));
        Assert.Empty(level.Errors);
    }

    [Theory]
    [InlineData("008-boss-brute.json")]
    [InlineData("015-boss-golem.json")]
    public void TheDeveloperMenusLose_FailsTheFightAsARealLossDoes_WithTheDefeatPanel(string record)
    {
        using var level = new FirstLevel(record);
        level.Run(30);
        FsmSystem.Of(level.Scene).Broadcast("LOSE NOW");
        Assert.True(level.Host.RunUntil(() => level.Shows("Boss HUD/Defeat"), 200), $"{level.FightState()} / {level.GameFlow.ActiveStateName}");
        // The command has to reach both machines: the fight shows its defeat panel and the game
        // flow ends in Failed.
        Assert.Equal("Failed", level.GameFlow.ActiveStateName);
        Assert.All(Bars, bar => Assert.False(level.Shows(bar), bar));
        // Exactly one matching line is required, so a loss that is reported twice fails here just
        // like one that is never reported.
        Assert.Single(level.LogLines.Messages, m => m.StartsWith("Report: level_finish", StringComparison.Ordinal) && m.Contains("\"result\":\"lose\"", StringComparison.Ordinal));

        FsmSystem.Of(level.Scene).Broadcast("RETRY");
        level.Run(10);
        Assert.Equal("Play", level.GameFlow.ActiveStateName);
        Assert.False(level.Shows("Boss HUD/Defeat"));
        Assert.Empty(level.Errors);
    }

    [Theory]
    [InlineData("008-boss-brute.json")]
    [InlineData("015-boss-golem.json")]
    public void TheDeveloperMenusWin_PaysTheBossBounty_AsARealWinDoes(string record)
    {
        using var level = new FirstLevel(record);
        level.Run(30);
        FsmSystem.Of(level.Scene).Broadcast("WIN NOW");
        Assert.True(level.Host.RunUntil(() => level.Scene.Find("HUD")!.FindChild("Complete")!.ActiveSelf, 300), level.GameFlow.ActiveStateName);
        // Both boss records must pay the same 100 coins, although this win skips the BOSS DOWN and
        // slash events.
        Assert.Equal("COINS 100", level.Scene.Find("HUD")!.FindChild("Complete")!.FindChild("Coins")!.GetComponent<Slashfall.Engine.UI.UiText>()!.text);
        level.Run(1);
        Assert.All(Bars, bar => Assert.False(level.Shows(bar), bar));
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// The same machine that FightState reads, so a state checked after SendEvent belongs to the
    /// machine that got the event.
    /// </summary>
    private static StateMachine FightMachine(FirstLevel level) =>
        level.Scene.Find("Boss Stage")!.FindChild("Boss Fight")!.GetComponent<StateMachine>()!;
}
