/*
 * Turns the start and the end of a level into events for the secondary analytics service and the
 * backend. LevelStart keeps the start time, level count and level number in fields. The three
 * ending methods take no level number and meet in LevelFinish, which reads those fields, so
 * LevelStart has to run before them.
 */
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Analytics;

/// <summary>Level start and finish events, the level count and the level timer.</summary>
public sealed partial class AnalyticsEvents
{
    /// <summary>Restarts the level timer; sends nothing.</summary>
    public void LevelLoaded() => startTime = Now();

    public void LevelStart(int levelNumber, string levelName, bool levelRandom)
    {
        startTime = Now();
        levelCount = GetLevelCount();
        currentLevel = levelNumber;

        // LevelParameters reads currentLevel and levelCount from the fields, so both must be set
        // by now.
        var map = LevelParameters(levelName, levelRandom);
        SendCustomEvent("level_start", WithAbGroup(map));

        // Raises the stored count only after levelCount was read, so the start and finish events
        // of one attempt agree: with 7 stored, both send 7 and the next start sends 8.
        AddLevelCount();
        // Runs on every start; the callee drops levels that are no milestone or whose flag is
        // already set, so replaying level 10 sends no second milestone.
        AttributionEvents.SendLevelStartedEvent(currentLevel);
        ServicesChecker.GetInstance().ReportEvent(BackendAnalyticsNames.EventLevelStart,
        [
            new BackendParameter(BackendAnalyticsNames.ParameterLevel, currentLevel),
            new BackendParameter(BackendAnalyticsNames.ParameterCharacter, GetCurrentSkin()),
            new BackendParameter("level_name", levelName ?? string.Empty),
            new BackendParameter("level_count", levelCount),
        ]);
    }

    public void LevelCompleted(string levelName, int levelProgress, bool levelRandom)
    {
        // The level comes from the last LevelStart. No flag is kept, so winning level 1 again
        // sends the event again.
        if (currentLevel == 1)
        {
            AttributionEvents.SendTutorialCompletedEvent();
        }

        LevelFinish("win", levelName, levelProgress, levelRandom);
    }

    public void LevelFailed(string levelName, int levelProgress, bool levelRandom) =>
        LevelFinish("lose", levelName, levelProgress, levelRandom);

    public void LevelQuit(string levelName, int levelProgress, bool levelRandom) =>
        LevelFinish("leave", levelName, levelProgress, levelRandom);

    private void LevelFinish(string finishType, string levelName, int levelProgress, bool levelRandom)
    {
        // Whole seconds, the fraction dropped.
        var time = (int)(Now() - startTime).TotalSeconds;

        var map = LevelParameters(levelName, levelRandom)
            .Add("result", finishType)
            .Add("time", time)
            .Add("progress", levelProgress);
        SendCustomEvent("level_finish", WithAbGroup(map));

        // The secondary service gets one event with the outcome in "result", while the backend
        // gets a separate event name per outcome: "lose" becomes "level_fail". An unlisted outcome
        // gives null, which skips only the backend event.
        var backendEvent = finishType switch
        {
            "win" => "level_complete",
            "lose" => "level_fail",
            "leave" => "level_quit",
            _ => null,
        };
        if (backendEvent is not null)
        {
            AnalyticsProgressionEvent(backendEvent, levelName, time, levelProgress);
        }
    }

    private void AnalyticsProgressionEvent(string eventName, string levelName, int time, int levelProgress) =>
        ServicesChecker.GetInstance().ReportEvent(eventName,
        [
            new BackendParameter(BackendAnalyticsNames.ParameterLevel, currentLevel),
            new BackendParameter(BackendAnalyticsNames.ParameterCharacter, GetCurrentSkin()),
            new BackendParameter("level_name", levelName ?? string.Empty),
            new BackendParameter("level_count", levelCount),
            new BackendParameter("time", time),
            new BackendParameter("progress", levelProgress),
        ]);

    /// <summary>The parameters every level event starts with, in this order: the level, its count and loop, and what the player is wearing and holding.</summary>
    private CustomEventMap LevelParameters(string levelName, bool levelRandom) =>
        new CustomEventMap()
            .Add("level_number", currentLevel)
            .Add("level_name", levelName)
            .Add("level_count", levelCount)
            .Add("level_loop", GetLevelLoopCount(currentLevel))
            .Add("level_random", levelRandom)
            .Add("character_name", GetCurrentSkin())
            .Add("weapon_name", GetCurrentWeapon());
}
