namespace Slashfall.Game.Platform;

/// <summary>What the ad mediation service says about one ad: which unit, format and network, where, and what it paid.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

/// <summary>Error codes of the ad mediation service. Codes it reports may also be numbers without a name here.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    InvalidLoadState = -5201,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    NoActivity = -5601,
    DontKeepActivitiesEnabled = -5602,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
}

/// <summary>A failed load or display.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    /// <summary>The code's name, or the code in decimal when the enumeration has no name for it.</summary>
    public string CodeName => Enum.IsDefined(Code) ? Code.ToString() : ((int)Code).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Where a view ad sits on the screen.</summary>
public enum AdViewPosition
{
    TopCenter,
    Centered,
    BottomCenter,
}

/// <summary>The service's start-up record; the game does not read it.</summary>
public sealed record AdSdkConfiguration(string CountryCode, bool IsTestMode);

/// <summary>
/// The callbacks of one full-screen format, in the order the controller registers them. The service
/// raises them on the main thread.
/// </summary>
public sealed class FullscreenAdCallbacks
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdError, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdInfo>? RewardReceived;

    public event Action<string, AdInfo>? RevenuePaid;

    public void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);

    public void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);

    public void RaiseDisplayFailed(string unit, AdError error, AdInfo info) => DisplayFailed?.Invoke(unit, error, info);

    public void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);

    public void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);

    public void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);

    public void RaiseRewardReceived(string unit, AdInfo info) => RewardReceived?.Invoke(unit, info);

    public void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
}

/// <summary>The callbacks of the medium rectangle, in the order the controller registers them.</summary>
public sealed class ViewAdCallbacks
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? RevenuePaid;

    public void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);

    public void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);

    public void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);

    public void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
}

/// <summary>
/// The ad mediation service: start-up with an SDK key, rewarded video, rewarded interstitial,
/// the medium rectangle and the mediation debugger. Every callback arrives on the main thread.
/// </summary>
public interface IAdMediationService
{
    FullscreenAdCallbacks Rewarded { get; }

    FullscreenAdCallbacks RewardedInterstitial { get; }

    ViewAdCallbacks MRec { get; }

    /// <summary>Registers the callback raised once the service has started.</summary>
    void SetInitializedCallback(Action<AdSdkConfiguration> onInitialized);

    void SetSdkKey(string sdkKey);

    void Initialize();

    bool IsInitialized { get; }

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedInterstitialAd(string adUnitId);

    bool IsRewardedInterstitialAdReady(string adUnitId);

    void ShowRewardedInterstitialAd(string adUnitId, string? placement = null, string? customData = null);

    void CreateMRec(string adUnitId, AdViewPosition position);

    void ShowMRec(string adUnitId);

    void HideMRec(string adUnitId);

    void ShowMediationDebugger();
}
