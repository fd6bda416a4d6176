using System.Collections;
using Slashfall.Engine.Networking;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Analytics;

/// <summary>The rewarded-video funnel: each event goes out once its own connectivity check has answered.</summary>
public sealed partial class AnalyticsEvents
{
    /// <remarks><paramref name="connection"/> is not used: the connectivity check supplies the reported connection.</remarks>
    public void VideoAdsAvailable(string adType, string placement, bool adReady, bool connection) =>
        SendReportEvent(adType, placement, adReady ? "success" : "not_available", "video_ads_available");

    /// <remarks><paramref name="connection"/> is not used: the connectivity check supplies the reported connection.</remarks>
    public void VideoAdsStarted(string adType, string placement, string result, bool connection) =>
        SendReportEvent(adType, placement, result, "video_ads_started");

    /// <remarks><paramref name="connection"/> is not used: the connectivity check supplies the reported connection.</remarks>
    public void VideoAdsWatch(string adType, string placement, string result, bool connection)
    {
        SendReportEvent(adType, placement, result, "video_ads_watch");

        // Only the backend event gets a stand-in for a missing placement; the secondary one keeps it as it is.
        var backendPlacement = string.IsNullOrEmpty(placement) ? "unknown" : placement;
        ServicesChecker.GetInstance().ReportEvent(adType + "_ad_watched",
        [
            new BackendParameter("placement", backendPlacement),
            new BackendParameter("result", result ?? string.Empty),
        ]);
    }

    private void SendReportEvent(string adType, string placement, string result, string reportEventName) =>
        StartRoutine(CheckInternetConnection(connected =>
        {
            var map = new CustomEventMap()
                .Add("ad_type", adType)
                .Add("placement", placement)
                .Add("result", result)
                .Add("connection", connected);
            SendCustomEvent(reportEventName, WithAbGroup(map));
        }));

    /// <summary>A GET of the connectivity-check address; the callback learns whether it answered without error.</summary>
    private IEnumerator CheckInternetConnection(Action<bool> callback)
    {
        var services = GameServices.Current;
        var request = WebRequest.Get(services.ConnectivityCheckUrl, services.ConnectivityCheckTimeoutSeconds, Scene.MainThread);
        yield return request;
        callback(request.Error is null);
    }
}
