using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Storage;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Analytics;

/// <summary>
/// Reports the player's progress, skin unlocks, the rating prompt's outcome and the rewarded-video
/// funnel to the secondary analytics service and the backend analytics. The state machines call
/// its operations; see the partial files for each group of events.
/// </summary>
public sealed partial class AnalyticsEvents : Component
{
    /// <summary>Divisor of the level loop: the game's levels repeat in passes of this many.</summary>
    private const int LevelsPerLoop = 45;

    /// <summary>The component other parts of the game use; the last one created wins.</summary>
    public static AnalyticsEvents? Instance { get; internal set; }

    /// <summary>Moment of the last <see cref="LevelLoaded"/> or <see cref="LevelStart"/>.</summary>
    public DateTime startTime;

    /// <summary>Stored-settings key of the level count.</summary>
    public string levelCountKeyName = StoredKeys.LevelCount;

    /// <summary>Level count read at the last <see cref="LevelStart"/>.</summary>
    public int levelCount;

    /// <summary>Level number passed to the last <see cref="LevelStart"/>.</summary>
    public int currentLevel;

    protected override void Awake() => Instance = this;

    /// <summary>Starts the secondary analytics service; the ad controller calls this once its service is up.</summary>
    public void InitializeAnalyticsSDK() => GameServices.Current.SecondaryAnalytics?.Start();

    /// <summary>Reports that the player was added to or removed from an A/B group ("add" or "remove").</summary>
    public void AbGroup(string action, string abGroupName)
    {
        var map = new CustomEventMap().Add("action", action).Add("ab_group_name", abGroupName);
        SendCustomEvent("ab_group", map);
    }

    private static DateTime Now() => GameServices.Current.Clock.GetLocalNow().DateTime;

    private static IStoredSettings Settings => GameServices.Current.Settings;

    /// <summary>Adds the stored A/B group as the last entry when there is one.</summary>
    private static CustomEventMap WithAbGroup(CustomEventMap map)
    {
        var group = ServicesChecker.GetInstance().getABGroupPrefsValue();
        return string.IsNullOrEmpty(group) ? map : map.Add("ab_group", group);
    }

    /// <summary>Sends a custom event to the secondary analytics service and writes it to the developer log.</summary>
    private static void SendCustomEvent(string eventName, CustomEventMap map)
    {
        GameServices.Current.SecondaryAnalytics?.TrackCustomEvent(new SecondaryEventRecord("custom", eventName, map.ToValueText()));
        Log.Info("Report: " + eventName + "\n" + map.ToJson());
    }

    private int GetLevelCount() => Settings.GetInt(levelCountKeyName, StoredKeys.LevelCountDefault);

    private void AddLevelCount() => Settings.SetInt(levelCountKeyName, GetLevelCount() + 1);

    /// <summary>The pass of 45 levels that level <paramref name="currentLevel"/> falls in: 1..45 give 1, 46..90 give 2, 0 gives 1.</summary>
    internal static int GetLevelLoopCount(int currentLevel)
    {
        var exactMultiple = currentLevel % LevelsPerLoop == 0 ? 1 : 0;
        return ((currentLevel - exactMultiple) / LevelsPerLoop) + 1;
    }

    private static string GetCurrentSkin() => Settings.GetString(StoredKeys.CurrentPlayerSkin, StoredKeys.CurrentPlayerSkinDefault);

    private static string GetCurrentWeapon() => Settings.GetString(StoredKeys.CurrentWeaponSkin, StoredKeys.CurrentWeaponSkinAnalyticsDefault);
}
