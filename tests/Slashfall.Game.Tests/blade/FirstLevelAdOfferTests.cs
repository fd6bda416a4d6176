using System.Numerics;
using Slashfall.Engine.UI;
using Slashfall.Game.Platform;
using Slashfall.Game.Tests.Services;
using Slashfall.Game.Tests.Services.Ads;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The first level's "level complete" offer: a rewarded video that doubles the coins, and the level's analytics.</summary>
[Collection(BladeCollection.Name)]
public sealed class FirstLevelAdOfferTests : IDisposable
{
    private const string Unit = "4f1c9a2b7d3e8f60";
    private static readonly AdInfo Info = new(Unit, "REWARDED", "Test Network", "", 0.01);

    private readonly GameServices _previous = GameServices.Current;
    private readonly ScriptedAdMediation _ads = new();
    private readonly RecordingBackendAnalytics _backend = new();

    public FirstLevelAdOfferTests() =>
        GameServices.Current = new GameServices
        {
            AdMediation = _ads,
            BackendAnalytics = _backend,
            Ads = new AdSettings { SdkKey = "key", RewardedAdUnitId = Unit },
            Content = new Engine.Content.ContentFolder(FirstLevel.ContentRoot),
        };

    public void Dispose() => GameServices.Current = _previous;

    [Fact]
    public void WatchingTheOfferedAd_DoublesTheCoins_AndTheLevelIsReported()
    {
        using var level = new FirstLevel();
        level.Run(5);
        var record = level.Scene.Find("Services")!.GetComponent<Slashfall.Game.GameData.LevelManager>()!.levelList[0];
        Assert.Equal(("Level_1", "level1-stage"), (record.levelName, record.levelTemplate?.Name));
        _ads.CompleteInitialization();
        _ads.Rewarded.RaiseLoaded(Unit, Info);
        _ads.ReadyUnits.Add(Unit);
        level.Run(25);

        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(2.8f, 1.3f), frames: 30);
        level.Run(150);
        var complete = level.Scene.Find("Complete")!;
        Assert.True(complete.ActiveInHierarchy);
        Assert.Equal("COINS 50", CoinsText(complete));
        Assert.Equal(["level_begin", "level_complete"], _backend.Names.Where(n => n.StartsWith("level_", StringComparison.Ordinal)));

        Assert.True(UiHitTest.Click(complete.FindChild("Watch Ad")!.GetComponent<UiButton>()!));
        level.Run(2);
        Assert.Contains(_ads.Calls, c => c.StartsWith("show rewarded " + Unit, StringComparison.Ordinal));

        _ads.Rewarded.RaiseDisplayed(Unit, Info);
        level.Run(2);
        _ads.Rewarded.RaiseRewardReceived(Unit, Info);
        _ads.Rewarded.RaiseHidden(Unit, Info);
        level.Run(3);

        Assert.Equal("COINS 100", CoinsText(complete));
        Assert.False(complete.FindChild("Watch Ad")!.ActiveSelf);
        Assert.Contains("rewarded_ad_watched", _backend.Names);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void OfferWithNoAdReady_OnlyLogs_AndTheCoinsStay()
    {
        using var level = new FirstLevel();
        level.Run(30);
        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(2.8f, 1.3f), frames: 30);
        level.Run(150);
        var complete = level.Scene.Find("Complete")!;

        Assert.True(UiHitTest.Click(complete.FindChild("Watch Ad")!.GetComponent<UiButton>()!));
        level.Run(5);

        Assert.Equal("COINS 50", CoinsText(complete));
        Assert.Contains("RewardedAd Ad not ready", level.LogLines.Messages);
        Assert.DoesNotContain(_ads.Calls, c => c.StartsWith("show rewarded", StringComparison.Ordinal));
    }

    private static string CoinsText(Engine.GameObject complete) => complete.FindChild("Coins")!.GetComponent<UiText>()!.text;
}
