using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Ads;

/// <summary>The medium rectangle: a view ad at the bottom centre, toggled on and off by the state machines.</summary>
public sealed partial class AdMediationScript
{
    /// <summary>Called by name: registers the view's callbacks and creates it, hidden.</summary>
    public void InitializeMRecAds()
    {
        var service = Service;
        if (service is null)
        {
            return;
        }

        service.MRec.Loaded += OnMRecAdLoaded;
        service.MRec.LoadFailed += OnMRecAdLoadFailed;
        service.MRec.Clicked += OnMRecAdClicked;
        service.MRec.RevenuePaid += OnMRecAdRevenuePaid;
        service.CreateMRec(MRecAdUnitId, AdViewPosition.BottomCenter);
    }

    /// <summary>Called by name: shows the view when hidden, hides it when shown. The log line names what the next call will do.</summary>
    public void ToggleMRecVisibility()
    {
        if (isMRecShowing)
        {
            Service?.HideMRec(MRecAdUnitId);
            Log.Info("Show MREC", this);
        }
        else
        {
            Service?.ShowMRec(MRecAdUnitId);
            Log.Info("Hide MREC", this);
        }

        isMRecShowing = !isMRecShowing;
    }

    private void RemoveMRecCallbacks(ViewAdCallbacks callbacks)
    {
        callbacks.Loaded -= OnMRecAdLoaded;
        callbacks.LoadFailed -= OnMRecAdLoadFailed;
        callbacks.Clicked -= OnMRecAdClicked;
        callbacks.RevenuePaid -= OnMRecAdRevenuePaid;
    }

    private void OnMRecAdLoaded(string adUnitId, AdInfo adInfo) => Log.Info("MRec ad loaded", this);

    private void OnMRecAdLoadFailed(string adUnitId, AdError error) => Log.Info("MRec ad failed to load with error code: " + error.CodeName, this);

    private void OnMRecAdClicked(string adUnitId, AdInfo adInfo) => Log.Info("MRec ad clicked", this);

    private void OnMRecAdRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        Log.Info("MRec ad revenue paid", this);
        TrackAdRevenue(adInfo, AdTypeEnum.Mrec);
    }
}
