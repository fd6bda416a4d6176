namespace Slashfall.Game.Platform;

/// <summary>
/// An ad-revenue record for the attribution service. <c>Source</c> is the attribution service's
/// identifier of the ad mediation service the revenue comes from; the revenue is in <c>Currency</c>.
/// </summary>
public sealed record AdRevenueRecord(string Source, double Revenue, string Currency, string AdNetwork, string AdUnit, string Placement);

/// <summary>
/// The attribution service: events identified by token, ad revenue, the push token and the
/// tracking-authorization question. Callbacks arrive on the main thread.
/// </summary>
public interface IAttributionService
{
    /// <summary>The name of the scene object the service replies to after an authorization request.</summary>
    const string ReplyReceiverName = "AttributionReplyReceiver";

    void TrackEvent(string eventToken);

    void TrackAdRevenue(AdRevenueRecord record);

    void SetPushToken(string pushToken);

    /// <summary>0 while the player has not answered; any other value once the question is settled.</summary>
    int GetTrackingAuthorizationStatus();

    /// <summary>Asks the player for tracking authorization; <paramref name="completion"/> gets the new status.</summary>
    void RequestTrackingAuthorization(Action<int> completion, string receiverObjectName);

    /// <summary>
    /// The player changes the answer from the settings screen: allowed or not. A service that cannot
    /// change it (the phone's own setting decides) leaves it as it is.
    /// </summary>
    void ChangeTrackingAuthorization(bool allowed)
    {
    }
}

/// <summary>The attribution event tokens the game sends, settings issued by the attribution service.</summary>
public sealed class AttributionTokens
{
    public string TutorialCompleted { get; init; } = string.Empty;

    /// <summary>Tokens of the level-start milestones, by level (10, 20, 30, 40, 50).</summary>
    public IReadOnlyDictionary<int, string> LevelStarted { get; init; } = new Dictionary<int, string>();
}
