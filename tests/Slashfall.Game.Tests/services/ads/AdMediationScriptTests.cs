/*
 * Drives the ad controller through a fake mediation service and checks its requests, log lines,
 * retry counters, state-machine events and revenue reports. The constructor swaps in the shared
 * services, builds a machine with one state per ad event, adds the controller to the same object
 * and runs one step, so a test begins with initialization requested but not completed. Most tests
 * then call StartUp, raise ad callbacks, and step the host before checking which states the
 * machine entered. Dispose puts the former services back.
 */
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Ads;
using Slashfall.Game.StateMachines;
using Slashfall.Game.Tests.Services;

namespace Slashfall.Game.Tests.Services.Ads;

[Collection(GameServicesCollection.Name)]
public sealed class AdMediationScriptTests : IDisposable
{
    private const string RewardedUnit = "00112233aabbccdd";
    private static readonly AdInfo Info = new(RewardedUnit, "REWARDED", "Test Network", "", 0.25);
    private static readonly AdError NoFill = new(AdErrorCode.NoFill, "no fill");

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the services from before
    /// the swap.
    /// </summary>
    private readonly GameServices _previous = GameServices.Current;
    private readonly CapturedLog _log = new();
    /// <summary>
    /// A quarter second per frame, so the 2 second retry delay spans about 8 steps.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.25f);
    private readonly ScriptedAdMediation _ads = new();
    private readonly RevenueRecordingAttribution _attribution = new();
    private readonly RecordingBackendAnalytics _backend = new();
    private readonly EntryLog _entries = new();
    private readonly AdMediationScript _controller;

    public AdMediationScriptTests()
    {
        // Installed before the controller is added, so that it meets the fakes from its first call
        // on.
        GameServices.Current = new GameServices
        {
            AdMediation = _ads,
            Attribution = _attribution,
            BackendAnalytics = _backend,
            Ads = new AdSettings
            {
                SdkKey = "test-key",
                RewardedAdUnitId = RewardedUnit,
                RewardedInterstitialAdUnitId = "ffeeddccbbaa9988",
                MRecAdUnitId = "0000111122223333",
                AdPlatformName = "Test Mediation",
                AttributionRevenueSource = "test_source",
            },
        };

        var obj = _host.Scene.CreateObject("Ads");
        var definition = new FsmDefinition("ads");
        definition.AddState("Idle");
        // Each state is named after its event and reached by a global transition, so the entry log
        // lists the events that arrived, in order, whatever state the machine was in.
        foreach (var name in new[] { FsmEventNames.AdStarted, FsmEventNames.AdClicked, FsmEventNames.AdCompleted, FsmEventNames.AdCanceled, FsmEventNames.AdFailed })
        {
            definition.AddState(name, new RecordEntry { log = _entries });
            definition.AddGlobalTransition(name, name);
        }

        StateMachine.AddTo(obj, definition, "ads");
        _controller = obj.AddComponent<AdMediationScript>();
        // After this step the callback, the key and the initialize request have been recorded.
        _host.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        GameServices.Current = _previous;
    }

    private IEnumerable<string> Lines => _log.Messages;

    private void StartUp()
    {
        _ads.CompleteInitialization();
        _host.Step();
    }

    [Fact]
    public void StartUp_SetsCallbackThenKeyThenInitializes_AndOnStartedLoadsRewarded()
    {
        // The callback has to be registered before initialization is requested, or a completion
        // could arrive with nobody listening.
        Assert.Equal(["set callback", "sdk key test-key", "initialize"], _ads.Calls);
        var completions = 0;
        _controller.OnCompletion.AddListener(() => completions++);

        StartUp();

        Assert.Equal(1, completions);
        Assert.Equal("load rewarded " + RewardedUnit, _ads.Calls[^1]);
        Assert.DoesNotContain("debugger", _ads.Calls);
        Assert.Contains("RewardedAd Loading...", Lines);
    }

    [Fact]
    public void FailedLoads_ReloadAfter2To64Seconds_AndASuccessResetsTheCounter()
    {
        StartUp();
        var delays = new List<float>();
        // Each round fails one load, then steps until the next request appears and notes the time
        // waited. The delay doubles with each failure and stops growing at the sixth: the third
        // waits 8 seconds, the sixth and later ones 64.
        for (var failure = 1; failure <= 8; failure++)
        {
            var loadsBefore = _ads.Count("load rewarded " + RewardedUnit);
            _ads.Rewarded.RaiseLoadFailed(RewardedUnit, NoFill);
            var waited = 0f;
            while (_ads.Count("load rewarded " + RewardedUnit) == loadsBefore)
            {
                _host.Step();
                waited += _host.FrameTime;
                // Keeps a missing reload from looping forever; the limit lies above the longest
                // expected delay of 64 seconds.
                Assert.True(waited < 100f, "no reload came");
            }

            // Rounding absorbs an extra frame, so 2.25 seconds still counts as 2.
            delays.Add(MathF.Round(waited));
        }

        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f], delays);
        Assert.Contains("Rewarded ad failed to load with error code: NoFill", Lines);

        _ads.Rewarded.RaiseLoaded(RewardedUnit, Info);
        Assert.True(_controller.isRewardedAdLoaded);
        Assert.Equal(0, _controller.RewardedRetryAttempt);
        // A code with no enum name is logged as its number, and counting starts again at 1 after
        // the successful load.
        _ads.Rewarded.RaiseLoadFailed(RewardedUnit, new AdError((AdErrorCode)4242, "odd"));
        Assert.Equal(1, _controller.RewardedRetryAttempt);
        Assert.Contains("Rewarded ad failed to load with error code: 4242", Lines);
    }

    [Fact]
    public void WatchedAd_SendsStartedCompletedCanceled_ToItsOwnMachine_AndReloadsOnClose()
    {
        StartUp();
        _ads.ReadyUnits.Add(RewardedUnit);
        _controller.ShowRewardedAd();
        Assert.Equal($"show rewarded {RewardedUnit} placement=none data=none", _ads.Calls[^1]);

        // Baseline taken before the callbacks, so the check below counts just the loads that they
        // cause.
        var loads = _ads.Count("load rewarded " + RewardedUnit);
        _ads.Rewarded.RaiseDisplayed(RewardedUnit, Info);
        // A step after each callback lets the machine handle that event before the next one is
        // raised.
        _host.Step();
        _ads.Rewarded.RaiseRewardReceived(RewardedUnit, Info);
        _host.Step();
        _ads.Rewarded.RaiseHidden(RewardedUnit, Info);
        _host.Step();

        // Closing sends AdCanceled even when the reward was earned, so a listener cannot take it
        // to mean that the ad was cut short.
        Assert.Equal([FsmEventNames.AdStarted, FsmEventNames.AdCompleted, FsmEventNames.AdCanceled], _entries.Lines);
        Assert.Equal(loads + 1, _ads.Count("load rewarded " + RewardedUnit));
        Assert.Contains("Rewarded ad dismissed", Lines);
    }

    [Fact]
    public void IsRewardedAdLoading_WhileAVideoIsOnItsWay_NotAfterAFailedLoad()
    {
        Assert.False(_controller.IsRewardedAdLoading);
        StartUp();
        Assert.True(_controller.IsRewardedAdLoading);

        _ads.Rewarded.RaiseLoaded(RewardedUnit, Info);
        Assert.False(_controller.IsRewardedAdLoading);

        // Watched and closed: the next one is on its way at once.
        _ads.Rewarded.RaiseHidden(RewardedUnit, Info);
        Assert.True(_controller.IsRewardedAdLoading);

        // No fill: none is coming, including while the delayed reload asks again.
        _ads.Rewarded.RaiseLoadFailed(RewardedUnit, NoFill);
        Assert.False(_controller.IsRewardedAdLoading);
        // Stepping until the count rises proves that the delayed reload was requested, yet the
        // flag stays false. The lines after it bring the flag back through a successful load
        // followed by a close.
        var loads = _ads.Count("load rewarded " + RewardedUnit);
        while (_ads.Count("load rewarded " + RewardedUnit) == loads)
        {
            _host.Step();
        }

        Assert.False(_controller.IsRewardedAdLoading);
        _ads.Rewarded.RaiseLoaded(RewardedUnit, Info);
        _ads.Rewarded.RaiseHidden(RewardedUnit, Info);
        Assert.True(_controller.IsRewardedAdLoading);
    }

    [Fact]
    public void ShowWithAPlacement_PassesItToTheService()
    {
        StartUp();
        _ads.ReadyUnits.Add(RewardedUnit);
        _controller.ShowRewardedAd("double_coins");
        Assert.Equal($"show rewarded {RewardedUnit} placement=double_coins data=none", _ads.Calls[^1]);
    }

    [Fact]
    public void DisplayFailure_SendsAdFailed_ReloadsAtOnce_CounterUntouched()
    {
        StartUp();
        _ads.Rewarded.RaiseLoadFailed(RewardedUnit, NoFill);
        var loads = _ads.Count("load rewarded " + RewardedUnit);

        _ads.Rewarded.RaiseDisplayFailed(RewardedUnit, NoFill, Info);
        // One step is a quarter second, far short of the 2 second retry that the failed load
        // scheduled, so the extra load comes from the display failure.
        _host.Step();

        Assert.Equal([FsmEventNames.AdFailed], _entries.Lines);
        Assert.Equal(loads + 1, _ads.Count("load rewarded " + RewardedUnit));
        Assert.Equal(1, _controller.RewardedRetryAttempt);
    }

    /// <summary>
    /// StartUp is not called and no unit is ready, so the request ends in a log line, with no event
    /// sent and no show call made.
    /// </summary>
    [Fact]
    public void ShowBeforeAnyLoad_OnlyLogs()
    {
        _controller.ShowRewardedAd();
        _host.Step();
        Assert.Contains("RewardedAd Ad not ready", Lines);
        Assert.Empty(_entries.Lines);
        Assert.DoesNotContain(_ads.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void MRecToggle_ShowsThenHides_LoggingWhatTheNextCallDoes()
    {
        _controller.InitializeMRecAds();
        Assert.Equal("create mrec 0000111122223333 BottomCenter", _ads.Calls[^1]);

        _controller.ToggleMRecVisibility();
        _controller.ToggleMRecVisibility();

        Assert.Equal(["show mrec", "hide mrec"], _ads.Calls.TakeLast(2));
        // The first call shows the ad and logs Hide MREC, the second hides it and logs Show MREC.
        Assert.Equal(["Hide MREC", "Show MREC"], Lines.Where(l => l.EndsWith("MREC", StringComparison.Ordinal)));
    }

    public static TheoryData<string> Formats => ["rewarded", "interstitial", "mrec"];

    [Theory]
    [MemberData(nameof(Formats))]
    public void PaidImpression_OfAnyFormat_GivesOneRevenueRecordAndOneImpressionEvent(string format)
    {
        StartUp();
        // All formats are set up in every case, so a handler attached to the wrong format's
        // callbacks would show up as a missing or additional record.
        _controller.InitializeRewardedInterstitialAds();
        _controller.InitializeMRecAds();
        var info = new AdInfo("unit", "FORMAT", "Net", "place", 0.5);
        switch (format)
        {
            case "rewarded":
                _ads.Rewarded.RaiseRevenuePaid("unit", info);
                break;
            case "interstitial":
                _ads.RewardedInterstitial.RaiseRevenuePaid("unit", info);
                break;
            // Takes mrec, the remaining entry of Formats; an entry added there without its own
            // case would also end up here.
            default:
                _ads.MRec.RaiseRevenuePaid("unit", info);
                break;
        }

        Assert.Equal([new AdRevenueRecord("test_source", 0.5, "USD", "Net", "unit", "place")], _attribution.Revenue);
        var impression = Assert.Single(_backend.Events);
        Assert.Equal("ad_impression", impression.Name);
        Assert.Equal(
            ["ad_platform=\"Test Mediation\"", "ad_source=\"Net\"", "ad_unit_name=\"unit\"", "ad_format=\"FORMAT\"", "value=0.5", "currency=\"USD\""],
            impression.Parameters.Select(p => p.ToString()));
        // A paid impression is reported as revenue and analytics but sends the state machine
        // nothing.
        Assert.Empty(_entries.Lines);
    }

    [Fact]
    public void RewardedInterstitial_SendsNoEvents_AndBacksOffLikeTheVideo()
    {
        StartUp();
        _controller.InitializeRewardedInterstitialAds();
        // Two failures in a row raise this format's counter to 2, while the rewarded video's
        // counter, checked at the end, stays at 0.
        _ads.RewardedInterstitial.RaiseLoadFailed("ffeeddccbbaa9988", NoFill);
        _ads.RewardedInterstitial.RaiseLoadFailed("ffeeddccbbaa9988", NoFill);
        Assert.Equal(2, _controller.RewardedInterstitialRetryAttempt);
        _ads.RewardedInterstitial.RaiseDisplayed("ffeeddccbbaa9988", Info);
        _ads.RewardedInterstitial.RaiseHidden("ffeeddccbbaa9988", Info);
        _host.Step();

        Assert.Empty(_entries.Lines);
        Assert.Contains("Rewarded interstitial ad dismissed", Lines);
        Assert.Equal(0, _controller.RewardedRetryAttempt);
    }

    [Fact]
    public void DestroyedController_HearsNothingMore_SoAReloadedLevelReportsEachImpressionOnce()
    {
        StartUp();
        _host.Scene.Destroy(_controller.GameObject);
        _host.Step();

        // Raised on the same callback objects as before the destruction; a controller still
        // subscribed would record revenue here, and its successor in a reloaded level would record
        // it again.
        _ads.Rewarded.RaiseRevenuePaid(RewardedUnit, Info);
        _ads.Rewarded.RaiseLoadFailed(RewardedUnit, NoFill);
        // Runs past the first retry delay of 2 seconds.
        _host.RunSeconds(5f);

        Assert.Empty(_attribution.Revenue);
        Assert.Empty(_backend.Events);
        Assert.DoesNotContain("Rewarded ad failed to load with error code: NoFill", Lines);
    }
}
