/*
 * Follows the skin offer shown once the first level is won, from its label through the rewarded
 * video to the unlocked skin. WinTheFirstLevel plays the level with a scripted ad backend, whose
 * video is either loaded or not, and the tests then click the offer or raise ad events by hand.
 * Frames are run after each step so that the offer can react before it is read. The last test
 * needs no level: it calls Prepare on a bare SkinOffer and watches which skins it picks.
 */
using Slashfall.Engine.Storage;
using Slashfall.Engine.UI;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;
using Slashfall.Game.Skins;
using Slashfall.Game.Tests.Blade;
using Slashfall.Game.Tests.Services.Ads;

namespace Slashfall.Game.Tests.Skins;

/// <summary>After the first level: a skin of "skin_offer_list" the player does not own, for one rewarded video.</summary>
[Collection(BladeCollection.Name)]
public sealed class SkinOfferTests : IDisposable
{
    private readonly ScriptedRewardedAd _ad = new();

    public void Dispose() => _ad.Dispose();

    /// <summary>
    /// Returns a level already won and still running, which the caller must dispose. The ad is
    /// initialised after the level has been built and has run a few frames, then one stroke cuts
    /// across the enemies and 150 frames lead to the Complete screen. The assertion stops a test
    /// early if the win did not happen.
    /// </summary>
    private FirstLevel WinTheFirstLevel(bool adLoaded)
    {
        var level = new FirstLevel();
        level.Run(5);
        _ad.Initialize(loaded: adLoaded);

        level.Run(25);
        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(2.8f, 1.3f), frames: 30);
        level.Run(150);
        Assert.True(level.Scene.Find("Complete")!.ActiveInHierarchy);
        return level;
    }

    [Fact]
    public void WatchingTheOfferedVideo_GivesAndPutsOnTheFirstListedSkinNotOwned_AndReportsIt()
    {
        using var level = WinTheFirstLevel(adLoaded: true);
        var settings = GameServices.Current.Settings;
        var offer = level.Scene.Find("Skin Offer")!;
        var button = offer.FindChild("Offer Button")!;
        Assert.True(button.ActiveSelf);
        Assert.Equal("FREE NINJA\nWATCH AD", button.FindChild("Label")!.GetComponent<UiText>()!.text);
        Assert.Equal("portrait:hero/ninja", button.FindChild("Picture")!.GetComponent<UiImage>()!.texture);

        // The click only opens the video; the skin is given after WatchToTheEnd has played it
        // through.
        Assert.True(UiHitTest.Click(button.GetComponent<UiButton>()!));
        level.Run(2);
        _ad.WatchToTheEnd(level);
        level.Run(3);

        // The unlock is written to the settings twice over: as owned and as the skin now worn.
        Assert.Equal(1, settings.GetInt("skin_owned_ninja", 0));
        Assert.Equal("ninja", settings.GetString("current_player_skin", ""));
        var unlock = Assert.Single(_ad.Backend.Events, e => e.Name == "skin_unlock");
        // The values are compared in order, so reordering the event's parameters fails here too.
        Assert.Equal(["hero", "ninja", "common", "ads"], unlock.Parameters.Select(p => p.TextValue));
        var watched = Assert.Single(_ad.Backend.Events, e => e.Name == "rewarded_ad_watched");
        Assert.Equal("skin_offer", watched.Parameters.Single(p => p.Name == "placement").TextValue);
        // The offer can be taken once; its button stays visible but no longer accepts a press.
        Assert.False(button.GetComponent<UiButton>()!.interactable);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void WithNoVideoLoaded_TheSkinStaysLocked()
    {
        using var level = WinTheFirstLevel(adLoaded: false);
        var button = level.Scene.Find("Skin Offer")!.FindChild("Offer Button")!;

        // The button still takes the click without a video; the press ends in a log line, with no
        // skin and no unlock event.
        Assert.True(UiHitTest.Click(button.GetComponent<UiButton>()!));
        level.Run(5);

        Assert.Equal(0, GameServices.Current.Settings.GetInt("skin_owned_ninja", 0));
        Assert.DoesNotContain("skin_unlock", _ad.Backend.Names);
        Assert.Contains("RewardedAd Ad not ready", level.LogLines.Messages);
    }

    [Fact]
    public void TheOffer_SaysLoadingWhileAVideoIsOnItsWay_NoAdWhenLoadingFailed_WatchOnceLoaded()
    {
        using var level = WinTheFirstLevel(adLoaded: false);
        var label = level.Scene.Find("Skin Offer")!.FindChild("Offer Button")!.FindChild("Label")!.GetComponent<UiText>()!;
        Assert.Equal("FREE NINJA\nLOADING AD...", label.text);

        // The ad events are raised directly, so the label passes through loading, failed and
        // loaded without any network.
        _ad.Mediation.Rewarded.RaiseLoadFailed(ScriptedRewardedAd.Unit, new AdError(AdErrorCode.NoFill, "no fill"));
        level.Run(2);
        Assert.Equal("FREE NINJA\nNO AD AVAILABLE", label.text);

        _ad.Mediation.Rewarded.RaiseLoaded(ScriptedRewardedAd.Unit, new AdInfo(ScriptedRewardedAd.Unit, "REWARDED", "Test Network", "", 0.01));
        level.Run(2);
        Assert.Equal("FREE NINJA\nWATCH AD", label.text);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void Offers_GoRoundTheListPastOwnedSkins_AndNoneShowsWhenAllAreOwned()
    {
        var host = new Engine.Hosting.HeadlessHost();
        var settings = StoredSettings.CreateInMemory();
        GameServices.Current = GameServices.Current with { Settings = settings };
        // With ninja owned, the round starts at the entry after it.
        settings.SetInt("skin_owned_ninja", 1);
        var offer = host.Scene.CreateObject("Skin Offer").AddComponent<SkinOffer>();

        var offered = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Each call moves on to the next skin not owned, even though the one offered before
            // was not taken.
            offer.Prepare();
            offered.Add(offer.Offered!.skinName);
        }

        Assert.Equal(["samurai", "knight", "pirate"], offered);
        // Marks the whole default list as owned, after which a new offer has nothing left to pick.
        foreach (var name in RemoteConfigDefaults.SkinOfferListDefault.Split(", "))
        {
            settings.SetInt("skin_owned_" + name, 1);
        }

        var fresh = host.Scene.CreateObject("Skin Offer 2").AddComponent<SkinOffer>();
        fresh.Prepare();
        Assert.False(fresh.HasOffer);
    }
}
