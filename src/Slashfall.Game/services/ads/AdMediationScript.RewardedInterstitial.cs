/*
 * Keeps a rewarded interstitial loaded and ready to show. Nothing loads until the initializer is
 * called by name; from then on the ad service's callbacks drive a cycle in which a closed ad or a
 * failed display requests the next load at once, and a failed load requests it after a growing
 * delay. The retry counter is the state the cycle carries from one load to the next. OnDestroy, in
 * the main part of the class, takes the callbacks back.
 */
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Ads;

/// <summary>Rewarded interstitial: the rewarded video's loading and showing, with no state-machine events and no loaded flag.</summary>
public sealed partial class AdMediationScript
{
    /// <summary>Called by name: registers the format's callbacks and starts loading.</summary>
    public void InitializeRewardedInterstitialAds()
    {
        var callbacks = Service?.RewardedInterstitial;
        // Without a mediation service nothing is registered or loaded, so the cycle never starts.
        if (callbacks is null)
        {
            return;
        }

        // Call this once per controller: a second call would add each handler again, and the
        // single removal on destroy takes back only one of them.
        callbacks.Loaded += OnRewardedInterstitialAdLoaded;
        callbacks.LoadFailed += OnRewardedInterstitialAdLoadFailed;
        callbacks.DisplayFailed += OnRewardedInterstitialAdDisplayFailed;
        callbacks.Displayed += OnRewardedInterstitialAdDisplayed;
        callbacks.Clicked += OnRewardedInterstitialAdClicked;
        callbacks.Hidden += OnRewardedInterstitialAdHidden;
        callbacks.RewardReceived += OnRewardedInterstitialAdReceivedReward;
        callbacks.RevenuePaid += OnRewardedInterstitialAdRevenuePaid;
        // Loading comes after the registrations so that its result finds the handlers in place.
        LoadRewardedInterstitialAd();
    }

    /// <summary>Called by name: shows the rewarded interstitial when one is ready.</summary>
    public void ShowRewardedInterstitialAd()
    {
        var service = Service;
        if (service is null || !service.IsRewardedInterstitialAdReady(RewardedInterstitialAdUnitId))
        {
            Log.Info("Rewarded interstitial ad not ready", this);
            return;
        }

        Log.Info("Rewarded interstitial Ad Showing", this);
        service.ShowRewardedInterstitialAd(RewardedInterstitialAdUnitId);
    }

    /// <summary>
    /// Must mirror the registrations one for one, or the service, which outlives the scene, keeps
    /// calling a destroyed controller.
    /// </summary>
    private void RemoveRewardedInterstitialCallbacks(FullscreenAdCallbacks callbacks)
    {
        callbacks.Loaded -= OnRewardedInterstitialAdLoaded;
        callbacks.LoadFailed -= OnRewardedInterstitialAdLoadFailed;
        callbacks.DisplayFailed -= OnRewardedInterstitialAdDisplayFailed;
        callbacks.Displayed -= OnRewardedInterstitialAdDisplayed;
        callbacks.Clicked -= OnRewardedInterstitialAdClicked;
        callbacks.Hidden -= OnRewardedInterstitialAdHidden;
        callbacks.RewardReceived -= OnRewardedInterstitialAdReceivedReward;
        callbacks.RevenuePaid -= OnRewardedInterstitialAdRevenuePaid;
    }

    internal void LoadRewardedInterstitialAd()
    {
        Log.Info("Rewarded interstitial Ad Loading...", this);
        Service?.LoadRewardedInterstitialAd(RewardedInterstitialAdUnitId);
    }

    private void OnRewardedInterstitialAdLoaded(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded interstitial ad loaded", this);
        // A success ends the run of failures, so the next failure waits 2 seconds again.
        rewardedInterstitialRetryAttempt = 0;
    }

    private void OnRewardedInterstitialAdLoadFailed(string adUnitId, AdError error)
    {
        // Counted before the delay is worked out: the first failure gives 2 seconds, the third 8,
        // and from the sixth on it stays at 64.
        rewardedInterstitialRetryAttempt++;
        var delay = RetryDelaySeconds(rewardedInterstitialRetryAttempt);
        Log.Info("Rewarded interstitial ad failed to load with error code: " + error.CodeName, this);
        Invoke(LoadRewardedInterstitialAd, delay);
    }

    private void OnRewardedInterstitialAdDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        Log.Info("Rewarded interstitial ad failed to display with error code: " + error.CodeName, this);
        LoadRewardedInterstitialAd();
    }

    private void OnRewardedInterstitialAdDisplayed(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded interstitial ad displayed", this);

    private void OnRewardedInterstitialAdClicked(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded interstitial ad clicked", this);

    private void OnRewardedInterstitialAdHidden(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded interstitial ad dismissed", this);
        LoadRewardedInterstitialAd();
    }

    private void OnRewardedInterstitialAdReceivedReward(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded interstitial ad received reward", this);

    /// <summary>
    /// Revenue is reported from this callback alone, independently of whether the reward was
    /// received.
    /// </summary>
    private void OnRewardedInterstitialAdRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded interstitial ad revenue paid", this);
        TrackAdRevenue(adInfo, AdTypeEnum.Other);
    }
}
