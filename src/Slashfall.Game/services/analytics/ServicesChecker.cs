using Slashfall.Engine;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Analytics;

/// <summary>
/// The gateway to the app backend: logs backend analytics events and reads the stored A/B group.
/// The copy placed in the scene also brings the backend up when it starts (see ServicesChecker.Startup.cs).
/// </summary>
public sealed partial class ServicesChecker : Component
{
    /// <summary>The shared instance <see cref="GetInstance"/> returns.</summary>
    internal static ServicesChecker? instance;

    /// <summary>The shared instance; a new one, attached to no scene object, when none is alive.</summary>
    public static ServicesChecker GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = new ServicesChecker();
        }

        return instance;
    }

    protected override void Awake()
    {
        // The first live instance stays the shared one.
        if (!instance.IsAlive())
        {
            instance = this;
        }
    }

    /// <summary>Logs <paramref name="eventName"/> without parameters to the backend analytics.</summary>
    public void ReportEvent(string eventName) => GameServices.Current.BackendAnalytics?.LogEvent(eventName);

    /// <summary>Logs <paramref name="eventName"/> with its parameters, in order, to the backend analytics.</summary>
    public void ReportEvent(string eventName, BackendParameter[] AchievementParameters) =>
        GameServices.Current.BackendAnalytics?.LogEvent(eventName, AchievementParameters);

    /// <summary>The stored A/B group name, or empty text when the player is in no group.</summary>
    public string getABGroupPrefsValue() => GameServices.Current.Settings.GetString(StoredKeys.LastAddedAbGroupName, string.Empty);

    /// <summary>The stored-settings key of the A/B group name.</summary>
    public string getABGroupPrefsKey() => StoredKeys.LastAddedAbGroupName;
}
