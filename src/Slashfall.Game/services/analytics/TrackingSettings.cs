using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Analytics;

/// <summary>
/// The settings screen's view of the tracking answer: <see cref="trackingAllowed"/> mirrors what the
/// attribution service holds, and <see cref="AllowTracking"/> / <see cref="DenyTracking"/> change it.
/// </summary>
public sealed class TrackingSettings : Component
{
    /// <summary>Status the attribution service reports for an authorized answer.</summary>
    private const int Authorized = 3;

    /// <summary>Whether the player allows tracking, as last read by <see cref="Refresh"/>.</summary>
    [NonSerialized]
    public bool trackingAllowed;

    /// <summary>Reads the answer from the attribution service into <see cref="trackingAllowed"/>.</summary>
    public void Refresh() => trackingAllowed = GameServices.Current.Attribution?.GetTrackingAuthorizationStatus() == Authorized;

    public void AllowTracking() => Change(true);

    public void DenyTracking() => Change(false);

    private void Change(bool allowed)
    {
        GameServices.Current.Attribution?.ChangeTrackingAuthorization(allowed);
        Refresh();
    }
}
