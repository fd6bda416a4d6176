using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Services.Ads;

/// <summary>
/// Drives the ad mediation service: starts it, loads the formats again after every use or failure
/// with a growing delay, shows them when the state machines ask, tells its own state machine what a
/// shown rewarded video did, and reports the revenue of every paid impression. When to show an ad
/// is the state machines' decision; see the partial files for each format.
/// </summary>
public sealed partial class AdMediationScript : Component
{
    /// <summary>The reload delay stops growing at 2 to this power seconds.</summary>
    private const int MaxRetryExponent = 6;

    /// <summary>When true the mediation debugger opens right after start-up.</summary>
    public bool isDebug;

    /// <summary>True from a successful rewarded-video load until the next load request.</summary>
    public bool isRewardedAdLoaded;

    /// <summary>Raised once, when the ad mediation service has started; handlers are bound in the scene.</summary>
    public SceneEvent OnCompletion = new();

    private bool isMRecShowing;
    private int rewardedRetryAttempt;
    private bool _rewardedLoading;
    private int rewardedInterstitialRetryAttempt;
    private StateMachine? stateMachine;

    internal bool IsMRecShowing => isMRecShowing;

    internal int RewardedRetryAttempt => rewardedRetryAttempt;

    internal int RewardedInterstitialRetryAttempt => rewardedInterstitialRetryAttempt;

    private static IAdMediationService? Service => GameServices.Current.AdMediation;

    private static AdSettings Settings => GameServices.Current.Ads;

    private static string SdkKey => Settings.SdkKey;

    private static string RewardedAdUnitId => Settings.RewardedAdUnitId;

    private static string RewardedInterstitialAdUnitId => Settings.RewardedInterstitialAdUnitId;

    private static string MRecAdUnitId => Settings.MRecAdUnitId;

    protected override void Awake() => stateMachine = GetComponent<StateMachine>();

    protected override void Start()
    {
        var service = Service;
        if (service is null)
        {
            Log.Warning("Ad mediation service not wired: no ads this session", this);
            return;
        }

        service.SetInitializedCallback(OnSdkInitialized);
        service.SetSdkKey(SdkKey);
        service.Initialize();
    }

    /// <summary>
    /// The service outlives the scene: a destroyed controller takes its callbacks back, or a reloaded
    /// level would log and report every impression once per controller it ever had.
    /// </summary>
    protected override void OnDestroy()
    {
        var service = Service;
        if (service is null)
        {
            return;
        }

        RemoveRewardedCallbacks(service.Rewarded);
        RemoveRewardedInterstitialCallbacks(service.RewardedInterstitial);
        RemoveMRecCallbacks(service.MRec);
    }

    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        Log.Info("Ad SDK initialized", this);
        if (isDebug)
        {
            Service?.ShowMediationDebugger();
        }

        OnCompletion.Invoke();
        AnalyticsEvents.Instance?.InitializeAnalyticsSDK();
        InitializeRewardedAds();
    }

    /// <summary>The reload delay after <paramref name="attempt"/> failed loads in a row: 2, 4, ... 64 seconds.</summary>
    internal static float RetryDelaySeconds(int attempt) => MathF.Pow(2, Math.Min(MaxRetryExponent, attempt));

    /// <summary>Reports a paid impression to the attribution service and the backend analytics.</summary>
    internal void TrackAdRevenue(AdInfo adInfo, AdTypeEnum adType)
    {
        var services = GameServices.Current;
        services.Attribution?.TrackAdRevenue(new AdRevenueRecord(
            Settings.AttributionRevenueSource,
            adInfo.Revenue,
            "USD",
            adInfo.NetworkName,
            adInfo.AdUnitIdentifier,
            adInfo.Placement));

        services.BackendAnalytics?.LogEvent(
            "ad_impression",
            new BackendParameter("ad_platform", Settings.AdPlatformName),
            new BackendParameter("ad_source", adInfo.NetworkName),
            new BackendParameter("ad_unit_name", adInfo.AdUnitIdentifier),
            new BackendParameter("ad_format", adInfo.AdFormat),
            new BackendParameter("value", adInfo.Revenue),
            new BackendParameter("currency", "USD"));
    }

    private void SendToOwnMachine(string eventName)
    {
        if (stateMachine.IsAlive())
        {
            this.SendEventTo(stateMachine, eventName);
        }
    }
}
