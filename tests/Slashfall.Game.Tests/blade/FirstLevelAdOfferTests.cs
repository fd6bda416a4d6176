/*
 * Plays the first level to its Complete panel and checks the coin offer there against a scripted
 * ad service. Each test loads the level and, unless it wants no ad, initialises the service with
 * one loaded, wins by a stroke or a broadcast, then clicks the panel's buttons and raises ad
 * callbacks by hand. Frames are run after each click or callback so the panel can react before its
 * labels are read. Coins are checked both on the panel and in the stored settings, since the two
 * could drift apart.
 */
using System.Numerics;
using Slashfall.Engine.UI;
using Slashfall.Game.Tests.Services.Ads;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The first level's "level complete" offer: a rewarded video that doubles the coins, and the level's analytics.</summary>
[Collection(BladeCollection.Name)]
public sealed class FirstLevelAdOfferTests : IDisposable
{
    /// <summary>
    /// Made before the test body builds its level and disposed after the level's using scope ends,
    /// so the scripted service is there for the level's whole life.
    /// </summary>
    private readonly ScriptedRewardedAd _ad = new();

    public void Dispose() => _ad.Dispose();

    [Fact]
    public void WatchingTheOfferedAd_DoublesTheCoins_AndTheLevelIsReported()
    {
        using var level = new FirstLevel();
        level.Run(5);
        var record = level.Scene.Find("Services")!.GetComponent<Slashfall.Game.GameData.LevelManager>()!.levelList[0];
        Assert.Equal(("Level_1", "level1-stage"), (record.levelName, record.levelTemplate?.Name));
        _ad.Initialize(loaded: true);
        level.Run(25);

        // The stroke follows the line of the enemies' feet, raised by 1.3, and runs past both ends
        // of the row, so it cuts all of them and wins the level.
        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(2.8f, 1.3f), frames: 30);
        level.Run(150);
        var complete = level.Scene.Find("Complete")!;
        Assert.True(complete.ActiveInHierarchy);
        Assert.Equal("COINS 50", CoinsText(complete));
        // Other analytics names are filtered out first; the comparison then also fixes the order
        // and shows that neither event was sent twice.
        Assert.Equal(["level_begin", "level_complete"], _ad.Backend.Names.Where(n => n.StartsWith("level_", StringComparison.Ordinal)));
        // Paid as the panel shows: a game closed on the panel keeps the coins.
        Assert.Equal((50, "WALLET 50"), (StoredCoins(), TotalText(complete)));

        Assert.True(UiHitTest.Click(complete.FindChild("Watch Ad")!.GetComponent<UiButton>()!));
        level.Run(2);
        Assert.Contains(_ad.Mediation.Calls, c => c.StartsWith("show rewarded " + ScriptedRewardedAd.Unit, StringComparison.Ordinal));

        _ad.WatchToTheEnd(level);
        level.Run(3);

        Assert.Equal("COINS 100", CoinsText(complete));
        // The wallet goes from 50 to 100, so the reward adds only the second 50; paying the
        // doubled sum on top would give 150.
        Assert.Equal((100, "WALLET 100"), (StoredCoins(), TotalText(complete)));
        Assert.False(complete.FindChild("Watch Ad")!.ActiveSelf);
        Assert.Contains("rewarded_ad_watched", _ad.Backend.Names);

        // Going on pays nothing more.
        Assert.True(UiHitTest.Click(complete.FindChild("Next Level")!.GetComponent<UiButton>()!));
        // The state name is passed as the failure message, so a timeout tells where the flow got
        // stuck.
        Assert.True(level.Host.RunUntil(() => level.GameFlow.ActiveStateName == "Play", 600), level.GameFlow.ActiveStateName);
        Assert.Equal(100, StoredCoins());
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void OfferWithNoAdReady_OnlyLogs_AndTheCoinsStay()
    {
        // The ad service is not initialised in this test, which is what leaves the offer without
        // an ad.
        using var level = new FirstLevel();
        level.Run(30);
        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(2.8f, 1.3f), frames: 30);
        level.Run(150);
        var complete = level.Scene.Find("Complete")!;

        Assert.True(UiHitTest.Click(complete.FindChild("Watch Ad")!.GetComponent<UiButton>()!));
        level.Run(5);

        Assert.Equal("COINS 50", CoinsText(complete));
        Assert.Contains("RewardedAd Ad not ready", level.LogLines.Messages);
        Assert.DoesNotContain(_ad.Mediation.Calls, c => c.StartsWith("show rewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterAVideoClosedEarly_TheOfferSaysLoading_ThenNoAdOnAFailedLoad_ThenWatchOnceLoaded()
    {
        using var level = new FirstLevel();
        level.Run(5);
        _ad.Initialize(loaded: true);
        level.Run(25);
        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(2.8f, 1.3f), frames: 30);
        level.Run(150);
        var complete = level.Scene.Find("Complete")!;
        var watch = complete.FindChild("Watch Ad")!;
        Assert.Equal("WATCH AD: 2X COINS", Label(watch));

        Assert.True(UiHitTest.Click(watch.GetComponent<UiButton>()!));
        level.Run(2);
        // Displayed and later hidden are raised with no reward between them, which is how an early
        // close looks to the game.
        _ad.Mediation.Rewarded.RaiseDisplayed(ScriptedRewardedAd.Unit, AdInfo);
        level.Run(2);
        // Closed before the reward: the video is used up and the next one starts loading.
        _ad.Mediation.ReadyUnits.Clear();
        _ad.Mediation.Rewarded.RaiseHidden(ScriptedRewardedAd.Unit, AdInfo);
        level.Run(3);
        Assert.Equal("COINS 50", CoinsText(complete));
        Assert.Equal("LOADING AD...", Label(watch));

        _ad.Mediation.Rewarded.RaiseLoadFailed(ScriptedRewardedAd.Unit, new Slashfall.Game.Platform.AdError(Slashfall.Game.Platform.AdErrorCode.NoFill, "no fill"));
        level.Run(2);
        Assert.Equal("NO AD AVAILABLE", Label(watch));

        // The loaded event and the ready list are both updated before the next frame, so the label
        // is worked out from a state in which they agree.
        _ad.Mediation.Rewarded.RaiseLoaded(ScriptedRewardedAd.Unit, AdInfo);
        _ad.Mediation.ReadyUnits.Add(ScriptedRewardedAd.Unit);
        level.Run(2);
        Assert.Equal("WATCH AD: 2X COINS", Label(watch));
        Assert.Empty(level.Errors);
    }

    private static readonly Slashfall.Game.Platform.AdInfo AdInfo = new(ScriptedRewardedAd.Unit, "REWARDED", "Test Network", "", 0.01);

    private static string Label(Engine.GameObject button) => button.FindChild("Label")!.GetComponent<UiText>()!.text;

    [Fact]
    public void AWinThatPaidNothing_OffersNoAdToDoubleIt()
    {
        using var level = new FirstLevel();
        level.Run(5);
        _ad.Initialize(loaded: true);
        Assert.True(level.Host.RunUntil(() => level.GameFlow.ActiveStateName == "Play", 120), level.GameFlow.ActiveStateName);
        // Winning by broadcast cuts no enemy, so the panel opens with 0 coins and there is nothing
        // to double.
        Engine.StateMachines.Runtime.FsmSystem.Of(level.Scene).Broadcast("WIN NOW");
        var complete = level.Scene.Find("Complete")!;
        Assert.True(level.Host.RunUntil(() => complete.ActiveInHierarchy, 300));
        level.Run(3);

        Assert.Equal("COINS 0", CoinsText(complete));
        Assert.False(complete.FindChild("Watch Ad")!.ActiveSelf);
        // With the offer hidden, this button is still the player's way out of the panel.
        Assert.True(complete.FindChild("Next Level")!.ActiveSelf);
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// The default of -1 tells a wallet that was not stored from one stored as 0.
    /// </summary>
    private static int StoredCoins() => Slashfall.Game.Platform.GameServices.Current.Settings.GetInt("coins", -1);

    private static string TotalText(Engine.GameObject complete) => complete.FindChild("Total")!.GetComponent<UiText>()!.text;

    private static string CoinsText(Engine.GameObject complete) => complete.FindChild("Coins")!.GetComponent<UiText>()!.text;
}
