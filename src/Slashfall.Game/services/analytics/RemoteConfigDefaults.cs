namespace Slashfall.Game.Services.Analytics;

/// <summary>The remote-configuration keys and the defaults registered for them at start-up.</summary>
public static class RemoteConfigDefaults
{
    public const string ShowAds = "show_ads";
    public const string IsBannerActive = "is_banner_active";
    public const string InterstitialStartLevel = "interstitial_start_level";
    public const string AdInterval = "ad_interval";
    public const string RateUsLevels = "rate_us_levels";
    public const string SkinOfferList = "skin_offer_list";
    public const string FeverIsActive = "fever_is_active";
    public const string FailButtonColor = "fail_button_color";
    public const string RemoteLevelList = "remote_level_list";

    /// <summary>The player's A/B group; no default is registered, so it reads as empty text until a server names one.</summary>
    public const string AbGroupName = "ab_group_name";

    /// <summary>Skins offered in the shop, by the names the skin records carry.</summary>
    public const string SkinOfferListDefault =
        "ninja, samurai, knight, pirate, viking, cowboy, robot, zombie, electricsword, firesword, icesword, goldsword, shadowsword, plasmasword, rubysword, toxicsword";

    public const string RemoteLevelListDefault =
        "{\"1\":\"Level_1\",\"2\":\"Level_2\",\"3\":\"Level_3\",\"4\":\"Level_4\",\"5\":\"Level_5\"}";

    /// <summary>The defaults map, in registration order.</summary>
    public static KeyValuePair<string, object>[] Build() =>
    [
        new(ShowAds, true),
        new(IsBannerActive, true),
        new(InterstitialStartLevel, 3),
        new(AdInterval, 30.0),
        new(RateUsLevels, "5,15,22,30"),
        new(SkinOfferList, SkinOfferListDefault),
        new(FeverIsActive, true),
        new(FailButtonColor, "green"),
        new(RemoteLevelList, RemoteLevelListDefault),
    ];
}
