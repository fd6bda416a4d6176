/*
 * Plays the skins screen in a running first level with a scripted rewarded ad in place of a
 * network. OpenSkins starts the ads with or without a loaded video, opens the screen by
 * broadcasting "SKINS", and returns the samurai's record. The tests press that card, run frames so
 * the screen and the ad callbacks can catch up, and read the counter and the status line.
 */
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.GameData;
using Slashfall.Game.Skins;
using Slashfall.Game.Tests.Blade;
using Slashfall.Game.Tests.Services.Ads;

namespace Slashfall.Game.Tests.Skins;

/// <summary>The skins screen's video cards: a rewarded video watched to its end counts toward the card's skin.</summary>
[Collection(BladeCollection.Name)]
public sealed class SkinVideoTests : IDisposable
{
    /// <summary>
    /// Created before a test opens its level and disposed after it, because the level is a using
    /// local of the test method.
    /// </summary>
    private readonly ScriptedRewardedAd _ad = new();

    public void Dispose() => _ad.Dispose();

    [Fact]
    public void AVideoWatchedForACard_CountsTowardItsSkin_AndWasReportedAvailable()
    {
        using var level = new FirstLevel();
        var (screen, samurai) = OpenSkins(level, videoLoaded: true);

        screen.Press(samurai);
        level.Run(2);
        Assert.Contains(_ad.Mediation.Calls, c => c.StartsWith("show rewarded " + ScriptedRewardedAd.Unit, StringComparison.Ordinal));
        _ad.WatchToTheEnd(level);
        level.Run(3);

        // One finished video moves the counter from 0 to 1, and the status line shows it against
        // the three the card asks for.
        Assert.Equal(1, samurai.adsCounter);
        Assert.Contains("VIDEO 1/3", Status(level));
        Assert.DoesNotContain(level.LogLines.Messages, m => m.Contains("\"placement\":\"skin_unlock\",\"result\":\"not_available\"", StringComparison.Ordinal));
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void ACardPressedWithNoVideoReady_SaysTheVideoIsLoading_OrThatNoneIsAvailable()
    {
        using var level = new FirstLevel();
        var (screen, samurai) = OpenSkins(level, videoLoaded: false);

        screen.Press(samurai);
        level.Run(3);
        Assert.EndsWith("   LOADING AD...", Status(level));
        // A press during loading is not kept for later: no card waits for a video that arrives
        // afterwards.
        Assert.Null(screen.AwaitingVideo);

        // The failed load is what changes the answer: the same press said "loading" while the
        // request was open and says "no ad" once it has come back without one.
        _ad.Mediation.Rewarded.RaiseLoadFailed(ScriptedRewardedAd.Unit, new Platform.AdError(Platform.AdErrorCode.NoFill, "no fill"));
        level.Run(2);
        screen.Press(samurai);
        level.Run(3);
        Assert.EndsWith("   NO AD AVAILABLE", Status(level));
        Assert.Equal(0, samurai.adsCounter);
        Assert.Empty(level.Errors);
    }

    /// <summary>Starts the ad network (a video ready or not), opens the skins screen and finds the samurai's video card.</summary>
    private (SkinShopScreen Screen, SkinScriptable Samurai) OpenSkins(FirstLevel level, bool videoLoaded)
    {
        level.Run(5);
        _ad.Initialize(loaded: videoLoaded);
        level.Run(5);
        FsmSystem.Of(level.Scene).Broadcast("SKINS");
        level.Run(3);
        var screen = level.Scene.Find("Skins")!.GetComponent<SkinShopScreen>()!;
        return (screen, screen.Shop!.Find(SkinType.Hero, "samurai")!);
    }

    /// <summary>The skins screen's status line (coins, then what the last press did).</summary>
    private static string Status(FirstLevel level) =>
        level.Scene.Find("Skins")!.GetComponentsInChildren<Engine.UI.UiText>().Select(t => t.text).Single(t => t.StartsWith("COINS", StringComparison.Ordinal));
}
