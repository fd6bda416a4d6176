using System.Globalization;

namespace Slashfall.Game.GameData;

/// <summary>
/// Every stored-settings key the game's components read or write, with the value a reader gets when
/// the key is absent. Keys that the state machines name themselves (time stamps, their own settings
/// actions) are scene data and not listed here.
/// </summary>
public static class StoredKeys
{
    /// <summary>Integer: the number of level starts so far on this installation, the current one included.</summary>
    public const string LevelCount = "level_count";

    public const int LevelCountDefault = 1;

    /// <summary>Text: the hero skin in use; the state machines set it.</summary>
    public const string CurrentPlayerSkin = "current_player_skin";

    public const string CurrentPlayerSkinDefault = "default";

    /// <summary>Text: the weapon skin in use; the state machines set it.</summary>
    public const string CurrentWeaponSkin = "current_weapon_skin";

    /// <summary>What analytics reports for the weapon when none is stored.</summary>
    public const string CurrentWeaponSkinAnalyticsDefault = "default";

    /// <summary>What the sliced-half clean-up assumes when no weapon is stored: no weapon effect.</summary>
    public const string CurrentWeaponSkinCleanUpDefault = "baseweapon";

    /// <summary>Weapon skin whose cut halves show the child "EffectBolt".</summary>
    public const string ElectricSword = "electricsword";

    /// <summary>Weapon skin whose cut halves show the child "EffectFire".</summary>
    public const string FireSword = "firesword";

    /// <summary>Text: the A/B group last reported as added; absent while the player is in no group.</summary>
    public const string LastAddedAbGroupName = "lastAddedAbGroupName";

    /// <summary>Prefix of the integer flags of the level-start attribution milestones; the level number follows.</summary>
    public const string AttributionEventFlagLevelPrefix = "attributionEventFlagLevel";

    /// <summary>A milestone flag that is 0 or absent lets the milestone go out; after it went out it is 1.</summary>
    public const int AttributionEventFlagDefault = 0;

    public const int AttributionEventFlagSent = 1;

    /// <summary>The levels that have an attribution milestone.</summary>
    public static ReadOnlySpan<int> MilestoneLevels => [10, 20, 30, 40, 50];

    /// <summary>What a time-stamp key that was never saved reads as: the very first tick of year 1.</summary>
    public const string TimeStampDefault = "0";

    /// <summary>"attributionEventFlagLevel" followed by <paramref name="level"/> in decimal.</summary>
    public static string AttributionEventFlag(int level) =>
        AttributionEventFlagLevelPrefix + level.ToString(CultureInfo.InvariantCulture);
}
