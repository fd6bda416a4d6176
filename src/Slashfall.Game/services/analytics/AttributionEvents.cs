using Slashfall.Engine.Diagnostics;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Analytics;

/// <summary>
/// The game's attribution events: the tutorial-completed event every time, and the level-start
/// milestones of levels 10 to 50 once per installation, each mirrored by a backend event.
/// </summary>
public static class AttributionEvents
{
    public static void SendTutorialCompletedEvent() =>
        Track(GameServices.Current.AttributionTokens.TutorialCompleted, "tutorial completed");

    /// <summary>Sends the milestone of <paramref name="level"/> when it is one of 10, 20, 30, 40, 50 and has not gone out before.</summary>
    public static void SendLevelStartedEvent(int level)
    {
        if (!IsMilestone(level) || !getAttributionEventFlag(level))
        {
            return;
        }

        GameServices.Current.AttributionTokens.LevelStarted.TryGetValue(level, out var token);
        Track(token, $"level {level} started");
        setAttributionEventFlag(level);
        ServicesChecker.GetInstance().ReportEvent("level_" + level + "_start");
    }

    /// <summary>Gives the attribution service the device's push-notification token.</summary>
    public static void setPushToken(string pushToken) => GameServices.Current.Attribution?.SetPushToken(pushToken);

    /// <summary>True while the milestone of <paramref name="level"/> may still be sent (its flag is 0 or absent).</summary>
    private static bool getAttributionEventFlag(int level) =>
        GameServices.Current.Settings.GetInt(StoredKeys.AttributionEventFlag(level), StoredKeys.AttributionEventFlagDefault) == 0;

    private static void setAttributionEventFlag(int level) =>
        GameServices.Current.Settings.SetInt(StoredKeys.AttributionEventFlag(level), StoredKeys.AttributionEventFlagSent);

    private static bool IsMilestone(int level)
    {
        foreach (var milestone in StoredKeys.MilestoneLevels)
        {
            if (milestone == level)
            {
                return true;
            }
        }

        return false;
    }

    private static void Track(string? token, string what)
    {
        if (string.IsNullOrEmpty(token))
        {
            // A build without that token still counts the milestone; the gap shows in the log.
            Log.Warning($"attribution: no event token set for {what}");
            return;
        }

        GameServices.Current.Attribution?.TrackEvent(token);
    }
}
