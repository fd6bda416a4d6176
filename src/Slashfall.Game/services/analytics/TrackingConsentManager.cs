using System.Collections;
using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Analytics;

/// <summary>
/// Settles the tracking-authorization question when it starts, asking the player through the
/// attribution service if it has not been answered, then raises <see cref="OnCompletion"/>.
/// </summary>
public sealed class TrackingConsentManager : Component
{
    /// <summary>Raised once per start, as soon as the question is settled.</summary>
    public SceneEvent OnCompletion = new();

    protected override void Start() => checkTrackingAuthorization(ReadStatus());

    public void checkTrackingAuthorization(int status)
    {
        if (status != 0)
        {
            OnCompletion.Invoke();
            return;
        }

        requestTrackingAccess();
    }

    public void requestTrackingAccess()
    {
        // The answer is found by polling the status, so the request's own callback has nothing to do.
        GameServices.Current.Attribution?.RequestTrackingAuthorization(_ => { }, IAttributionService.ReplyReceiverName);
        StartRoutine(CheckCompletionHandler());
    }

    /// <summary>Polls the status once per frame until it is answered, raises <see cref="OnCompletion"/> and ends a frame later.</summary>
    public IEnumerator CheckCompletionHandler()
    {
        var status = ReadStatus();
        while (status == 0)
        {
            status = ReadStatus();
            yield return null;
        }

        OnCompletion.Invoke();
        yield return null;
    }

    /// <summary>With no attribution service there is no question to ask: report it as settled.</summary>
    private static int ReadStatus() => GameServices.Current.Attribution?.GetTrackingAuthorizationStatus() ?? NoPromptStatus;

    private const int NoPromptStatus = 1;
}
