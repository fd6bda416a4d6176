namespace Slashfall.Game.Platform;

/// <summary>
/// The ad controller's settings, issued by the ad mediation and attribution services: the SDK key
/// (86 characters of letters, digits, "-" and "_"), the three ad unit ids (16 hexadecimal digits),
/// the platform name reported as "ad_platform" and the attribution service's source id for revenue
/// from this mediation service. They come from the settings file, never from code.
/// </summary>
public sealed class AdSettings
{
    public string SdkKey { get; init; } = string.Empty;

    public string RewardedAdUnitId { get; init; } = string.Empty;

    public string RewardedInterstitialAdUnitId { get; init; } = string.Empty;

    public string MRecAdUnitId { get; init; } = string.Empty;

    public string AdPlatformName { get; init; } = string.Empty;

    public string AttributionRevenueSource { get; init; } = string.Empty;
}
