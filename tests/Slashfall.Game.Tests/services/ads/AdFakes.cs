/*
 * Records what the ad code asks of its services and lets a test play the network's part. The
 * mediation fake writes requests as text into one list, so a test can check content and order
 * together, and it answers nothing by itself: the test raises callbacks, marks units ready and
 * completes initialization. The attribution fake keeps revenue records, and a state-machine action
 * logs the states entered.
 */
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Tests.Services.Ads;

/// <summary>An ad mediation service the test drives by hand: it records requests and raises callbacks when told.</summary>
internal sealed class ScriptedAdMediation : IAdMediationService
{
    /// <summary>
    /// Null until SetInitializedCallback runs; a later call replaces the callback instead of adding
    /// one.
    /// </summary>
    private Action<AdSdkConfiguration>? _initialized;

    public FullscreenAdCallbacks Rewarded { get; } = new();

    public FullscreenAdCallbacks RewardedInterstitial { get; } = new();

    public ViewAdCallbacks MRec { get; } = new();

    public bool IsInitialized { get; private set; }

    public List<string> Calls { get; } = [];

    /// <summary>
    /// Filled by the test. Loading or showing an ad leaves it alone, so a unit stays ready until
    /// the test removes it.
    /// </summary>
    public HashSet<string> ReadyUnits { get; } = [];

    public void SetInitializedCallback(Action<AdSdkConfiguration> onInitialized)
    {
        Calls.Add("set callback");
        _initialized = onInitialized;
    }

    public void SetSdkKey(string sdkKey) => Calls.Add("sdk key " + sdkKey);

    public void Initialize() => Calls.Add("initialize");

    /// <summary>
    /// Sets the flag before invoking, so the callback already sees the service as initialized.
    /// </summary>
    public void CompleteInitialization()
    {
        IsInitialized = true;
        _initialized?.Invoke(new AdSdkConfiguration("US", true));
    }

    public void LoadRewardedAd(string adUnitId) => Calls.Add("load rewarded " + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => ReadyUnits.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Calls.Add($"show rewarded {adUnitId} placement={placement ?? "none"} data={customData ?? "none"}");

    public void LoadRewardedInterstitialAd(string adUnitId) => Calls.Add("load interstitial " + adUnitId);

    public bool IsRewardedInterstitialAdReady(string adUnitId) => ReadyUnits.Contains(adUnitId);

    public void ShowRewardedInterstitialAd(string adUnitId, string? placement = null, string? customData = null) => Calls.Add("show interstitial " + adUnitId);

    public void CreateMRec(string adUnitId, AdViewPosition position) => Calls.Add($"create mrec {adUnitId} {position}");

    public void ShowMRec(string adUnitId) => Calls.Add("show mrec");

    public void HideMRec(string adUnitId) => Calls.Add("hide mrec");

    public void ShowMediationDebugger() => Calls.Add("debugger");

    /// <summary>
    /// Matches the whole recorded text, unit id included.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>
/// Keeps revenue records in arrival order. The authorization status is a constant 0, and a request
/// never calls its completion.
/// </summary>
internal sealed class RevenueRecordingAttribution : IAttributionService
{
    public List<AdRevenueRecord> Revenue { get; } = [];

    public void TrackEvent(string eventToken)
    {
    }

    public void TrackAdRevenue(AdRevenueRecord record) => Revenue.Add(record);

    public void SetPushToken(string pushToken)
    {
    }

    public int GetTrackingAuthorizationStatus() => 0;

    public void RequestTrackingAuthorization(Action<int> completion, string receiverObjectName)
    {
    }
}

/// <summary>Where <see cref="RecordEntry"/> writes; a plain class, so every machine's copy of the action shares it.</summary>
internal sealed class EntryLog
{
    public List<string> Lines { get; } = [];
}

/// <summary>A state-machine action that writes the name of the state it is in when entered.</summary>
internal sealed class RecordEntry : FsmAction
{
    public EntryLog? log;

    public override void OnEnter()
    {
        // A null log skips the writing, but the action still finishes.
        log?.Lines.Add(State.Name);
        Finish();
    }
}
