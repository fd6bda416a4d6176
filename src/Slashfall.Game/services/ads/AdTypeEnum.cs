namespace Slashfall.Game.Services.Ads;

/// <summary>The kinds of ad, as the controller names them in its revenue reports.</summary>
public enum AdTypeEnum
{
    Native = 0,
    Banner = 1,
    Rewarded = 2,
    Interstitial = 3,
    Mrec = 4,
    Other = 5,
}
