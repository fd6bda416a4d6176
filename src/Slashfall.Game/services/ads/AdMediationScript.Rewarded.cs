using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Services.Ads;

/// <summary>Rewarded video: the format the game flow uses, with events to the state machine.</summary>
public sealed partial class AdMediationScript
{
    /// <summary>Called by name: shows the rewarded video when one is ready, with no placement.</summary>
    public void ShowRewardedAd() => ShowRewardedAd(placement: null);

    /// <summary>
    /// Called by name: shows the rewarded video when one is ready, for <paramref name="placement"/>
    /// (the offer it pays, such as "double_coins"). The placement travels with the ad's callbacks, so
    /// the revenue report names the same placement as the video analytics events.
    /// </summary>
    public void ShowRewardedAd(string? placement)
    {
        var service = Service;
        if (service is null || !service.IsRewardedAdReady(RewardedAdUnitId))
        {
            Log.Info("RewardedAd Ad not ready", this);
            return;
        }

        Log.Info("RewardedAd Ad Showing", this);
        service.ShowRewardedAd(RewardedAdUnitId, string.IsNullOrEmpty(placement) ? null : placement);
    }

    internal void InitializeRewardedAds()
    {
        var callbacks = Service?.Rewarded;
        if (callbacks is null)
        {
            return;
        }

        callbacks.Loaded += OnRewardedAdLoaded;
        callbacks.LoadFailed += OnRewardedAdLoadFailed;
        callbacks.DisplayFailed += OnRewardedAdDisplayFailed;
        callbacks.Displayed += OnRewardedAdDisplayed;
        callbacks.Clicked += OnRewardedAdClicked;
        callbacks.Hidden += OnRewardedAdHidden;
        callbacks.RewardReceived += OnRewardedAdReceivedReward;
        callbacks.RevenuePaid += OnRewardedAdRevenuePaid;
        LoadRewardedAd();
    }

    private void RemoveRewardedCallbacks(FullscreenAdCallbacks callbacks)
    {
        callbacks.Loaded -= OnRewardedAdLoaded;
        callbacks.LoadFailed -= OnRewardedAdLoadFailed;
        callbacks.DisplayFailed -= OnRewardedAdDisplayFailed;
        callbacks.Displayed -= OnRewardedAdDisplayed;
        callbacks.Clicked -= OnRewardedAdClicked;
        callbacks.Hidden -= OnRewardedAdHidden;
        callbacks.RewardReceived -= OnRewardedAdReceivedReward;
        callbacks.RevenuePaid -= OnRewardedAdRevenuePaid;
    }

    /// <summary>
    /// True while a rewarded video is on its way (after start-up or a closed ad) and the last load did
    /// not fail: an offer can say it is loading rather than that there is none.
    /// </summary>
    public bool IsRewardedAdLoading => _rewardedLoading && rewardedRetryAttempt == 0;

    internal void LoadRewardedAd()
    {
        Log.Info("RewardedAd Loading...", this);
        isRewardedAdLoaded = false;
        var service = Service;
        _rewardedLoading = service is not null;
        service?.LoadRewardedAd(RewardedAdUnitId);
    }

    private void OnRewardedAdLoaded(string adUnitId, AdInfo adInfo)
    {
        _rewardedLoading = false;
        isRewardedAdLoaded = true;
        Log.Info("Rewarded ad loaded", this);
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailed(string adUnitId, AdError error)
    {
        _rewardedLoading = false;
        rewardedRetryAttempt++;
        var delay = RetryDelaySeconds(rewardedRetryAttempt);
        Log.Info("Rewarded ad failed to load with error code: " + error.CodeName, this);
        Invoke(LoadRewardedAd, delay);
    }

    private void OnRewardedAdDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        SendToOwnMachine(FsmEventNames.AdFailed);
        Log.Info("Rewarded ad failed to display with error code: " + error.CodeName, this);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayed(string adUnitId, AdInfo adInfo)
    {
        SendToOwnMachine(FsmEventNames.AdStarted);
        Log.Info("Rewarded ad displayed", this);
    }

    private void OnRewardedAdClicked(string adUnitId, AdInfo adInfo)
    {
        SendToOwnMachine(FsmEventNames.AdClicked);
        Log.Info("Rewarded ad clicked", this);
    }

    private void OnRewardedAdHidden(string adUnitId, AdInfo adInfo)
    {
        SendToOwnMachine(FsmEventNames.AdCanceled);
        Log.Info("Rewarded ad dismissed", this);
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedReward(string adUnitId, AdInfo adInfo)
    {
        SendToOwnMachine(FsmEventNames.AdCompleted);
        Log.Info("Rewarded ad received reward", this);
    }

    private void OnRewardedAdRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad revenue paid", this);
        TrackAdRevenue(adInfo, AdTypeEnum.Rewarded);
    }
}
