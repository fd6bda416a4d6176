/*
 * Checks the analytics operations that are not about levels: skins, rating, test groups, starting
 * the secondary service and the video ad funnel. Most of them record during the call, so their
 * tests assert straight away. The video ad events reach the secondary service only after a
 * connectivity check, so those tests wire a local server where needed and step frames with
 * RunUntil until the records arrive.
 */
using System.Net;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;

namespace Slashfall.Game.Tests.Services;

[Collection(GameServicesCollection.Name)]
public sealed class AnalyticsEventsOtherTests : IDisposable
{
    private readonly ServicesHarness _services = new();

    public void Dispose() => _services.Dispose();

    /// <summary>
    /// The last row casts a number other than Hero and Weapon to the enum and expects it to be
    /// reported as a weapon.
    /// </summary>
    [Theory]
    [InlineData(SkinType.Hero, "hero")]
    [InlineData(SkinType.Weapon, "weapon")]
    [InlineData((SkinType)7, "weapon")]
    public void SkinUnlock_ReportsTheSkinTypeByName(SkinType type, string reported)
    {
        var analytics = _services.AddAnalytics();

        analytics.SkinUnlock(new SkinScriptable { skinType = type, skinName = "firesword", skinRarity = "epic" }, "ads");

        Assert.Equal($"skin_type={reported};skin_name=firesword;skin_rarity=epic;unlock_type=ads;", Assert.Single(_services.Secondary.Records).Value);
        Assert.Equal(
            [
                new BackendParameter("skin_type", reported),
                new BackendParameter("skin_name", "firesword"),
                new BackendParameter("skin_rarity", "epic"),
                new BackendParameter("unlock_type", "ads"),
            ],
            Assert.Single(_services.Backend.Events, e => e.Name == "skin_unlock").Parameters);
    }

    /// <summary>
    /// The comparison is case-sensitive: "Rate" is still reported to the secondary service but
    /// sends no backend event.
    /// </summary>
    [Theory]
    [InlineData("rate", true)]
    [InlineData("later", false)]
    [InlineData("Rate", false)]
    public void RateUs_SendsTheBackendEventOnlyForRate(string result, bool backend)
    {
        var analytics = _services.AddAnalytics();

        analytics.RateUs(result, "Level_5");

        Assert.Equal($"rate_result={result};show_level=Level_5;", Assert.Single(_services.Secondary.Records).Value);
        Assert.Equal(backend ? 1 : 0, _services.Backend.Events.Count(e => e.Name == "rate_us" && e.Parameters.SequenceEqual([new BackendParameter("show_level", "Level_5")])));
        // The line above counts only events with the right name and parameter, and this one makes
        // sure that no other event went out beside it.
        Assert.Equal(backend ? 1 : 0, _services.Backend.Events.Count);
    }

    [Theory]
    [InlineData("add", "B", "action=add;ab_group_name=B;")]
    [InlineData("remove", "B", "action=remove;ab_group_name=B;")]
    public void AbGroup_PayloadNeverCarriesTheGroupEntry(string action, string group, string payload)
    {
        // With a stored group other events end with an ab_group entry. Setting it here proves that
        // this event leaves it out, both when a group is added and when it is removed.
        _services.Settings.SetString(StoredKeys.LastAddedAbGroupName, "B");
        var analytics = _services.AddAnalytics();

        analytics.AbGroup(action, group);

        Assert.Equal(new SecondaryEventRecord("custom", "ab_group", payload), Assert.Single(_services.Secondary.Records));
        // Doubled braces in the interpolated string stand for single braces in the expected JSON.
        Assert.Equal($"Report: ab_group\n{{\"action\":\"{action}\",\"ab_group_name\":\"B\"}}", Assert.Single(_services.Reports));
        Assert.Empty(_services.Backend.Events);
    }

    [Fact]
    public void InitializeAnalyticsSDK_StartsTheSecondaryService()
    {
        var analytics = _services.AddAnalytics();

        analytics.InitializeAnalyticsSDK();

        // The fake reports itself as started from the beginning, so only the call counter can show
        // that Start was called.
        Assert.Equal(1, _services.Secondary.StartCalls);
    }

    [Fact]
    public void VideoAdsWatch_WithAnEmptyPlacement_KeepsItForSecondaryAndSaysUnknownToTheBackend()
    {
        using var server = new LocalHttpServer((int)HttpStatusCode.OK);
        // Wiring again swaps in the server's address but keeps the same recording fakes and
        // settings, so the harness's lists still show what is sent.
        _services.Wire(DependencyStatus.Available, server.Url);
        _services.Settings.SetString(StoredKeys.LastAddedAbGroupName, "B");
        var analytics = _services.AddAnalytics();

        // The argument says there is no connection, yet the record below ends with connection=1:
        // the outcome of the check is reported, not the argument.
        analytics.VideoAdsWatch("rewarded", "", "watched", connection: false);

        // The backend event goes out at once; the secondary one waits for the connectivity check.
        Assert.Equal(
            [new BackendParameter("placement", "unknown"), new BackendParameter("result", "watched")],
            Assert.Single(_services.Backend.Events, e => e.Name == "rewarded_ad_watched").Parameters);
        // No frame has run since the call, so nothing can have been delivered by the frame loop
        // yet.
        Assert.Empty(_services.Secondary.Records);
        _services.RunUntil(() => _services.Secondary.Records.Count == 1);
        Assert.Equal(new SecondaryEventRecord("custom", "video_ads_watch", "ad_type=rewarded;placement=;result=watched;connection=1;ab_group=B;"), _services.Secondary.Records[0]);
    }

    [Fact]
    public void VideoFunnel_WhenTheCheckFails_StillSendsEveryEventWithConnection0()
    {
        // The server does answer, but with status 503, and that counts as no connection although
        // the calls below pass true.
        using var server = new LocalHttpServer((int)HttpStatusCode.ServiceUnavailable);
        _services.Wire(DependencyStatus.Available, server.Url);
        var analytics = _services.AddAnalytics();

        // The readiness flag decides the result entry: false gives not_available and true gives
        // success.
        analytics.VideoAdsAvailable("rewarded", "shop", adReady: false, connection: true);
        analytics.VideoAdsAvailable("rewarded", "shop", adReady: true, connection: true);
        analytics.VideoAdsStarted("interstitial", "fail", "started", connection: true);

        _services.RunUntil(() => _services.Secondary.Records.Count == 3);
        // Each call has a check of its own and the checks may finish in any order, so the records
        // are sorted before comparing. Ordinal order puts not_available before success.
        Assert.Equal(
            [
                "video_ads_available:ad_type=rewarded;placement=shop;result=not_available;connection=0;",
                "video_ads_available:ad_type=rewarded;placement=shop;result=success;connection=0;",
                "video_ads_started:ad_type=interstitial;placement=fail;result=started;connection=0;",
            ],
            _services.Secondary.Records.Select(r => r.EventType + ":" + r.Value).Order(StringComparer.Ordinal));
        Assert.Empty(_services.Backend.Events);
    }

    [Fact]
    public void ConnectivityCheck_WithNoAddressSet_ReportsNoConnection()
    {
        // The harness is left as its constructor wired it, with no address to ask. The record must
        // still arrive, with connection=0 in place of the true that was passed.
        var analytics = _services.AddAnalytics();

        analytics.VideoAdsStarted("rewarded", "shop", "started", connection: true);

        _services.RunUntil(() => _services.Secondary.Records.Count == 1);
        Assert.EndsWith(";connection=0;", _services.Secondary.Records[0].Value);
    }
}
