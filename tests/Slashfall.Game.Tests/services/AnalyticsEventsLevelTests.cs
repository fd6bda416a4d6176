/*
 * Checks what the level operations of AnalyticsEvents send to the secondary service, the backend,
 * attribution and the log, and what they leave in the stored settings. xUnit builds a new instance
 * of the class for each test, so each one starts with its own ServicesHarness, empty recordings
 * and a clock that moves only by hand. A test adds the component with AddAnalytics, calls a start
 * and then a finish, and reads the recordings by index, the start's record coming first. The
 * finish calls take no level number, so what they report depends on the start made before them.
 */
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;

namespace Slashfall.Game.Tests.Services;

[Collection(GameServicesCollection.Name)]
public sealed class AnalyticsEventsLevelTests : IDisposable
{
    private readonly ServicesHarness _services = new();

    public void Dispose() => _services.Dispose();

    /// <summary>
    /// The rows sit on both sides of each boundary: 45 is still pass 1 and 46 opens pass 2. Integer
    /// (level - 1) / 45 + 1 gives each row, for example 134 / 45 + 1 = 3 for level 135. Zero and
    /// negative levels count as pass 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(45, 1)]
    [InlineData(46, 2)]
    [InlineData(90, 2)]
    [InlineData(91, 3)]
    [InlineData(0, 1)]
    [InlineData(135, 3)]
    [InlineData(-1, 1)]
    public void GetLevelLoopCount_GivesThePassOf45Levels(int level, int loop) =>
        Assert.Equal(loop, AnalyticsEvents.GetLevelLoopCount(level));

    [Fact]
    public void LevelStart_OnAFreshInstall_ReportsCount1EverywhereAndLeaves2()
    {
        var analytics = _services.AddAnalytics();

        analytics.LevelStart(1, "Level_1", false);

        var record = Assert.Single(_services.Secondary.Records);
        Assert.Equal(new SecondaryEventRecord("custom", "level_start",
            "level_number=1;level_name=Level_1;level_count=1;level_loop=1;level_random=0;character_name=default;weapon_name=default;"), record);
        // The log line carries the same entries in the same order as the secondary payload, but as
        // JSON in which numbers and flags are strings too.
        Assert.Equal(
            "Report: level_start\n{\"level_number\":\"1\",\"level_name\":\"Level_1\",\"level_count\":\"1\",\"level_loop\":\"1\",\"level_random\":\"0\",\"character_name\":\"default\",\"weapon_name\":\"default\"}",
            Assert.Single(_services.Reports));
        var backend = Assert.Single(_services.Backend.Events);
        Assert.Equal(BackendAnalyticsNames.EventLevelStart, backend.Name);
        // The list is compared in order, and the numbers are expected as long values. Loop, random
        // flag and weapon are not part of the backend event.
        Assert.Equal(
            [
                new BackendParameter(BackendAnalyticsNames.ParameterLevel, 1L),
                new BackendParameter(BackendAnalyticsNames.ParameterCharacter, "default"),
                new BackendParameter("level_name", "Level_1"),
                new BackendParameter("level_count", 1L),
            ],
            backend.Parameters);
        // The event carries the count as it was before the call, and the call then stores the next
        // one: 1 is sent and 2 stored here, then 2 is sent and 3 stored by the second start.
        Assert.Equal(2, _services.Settings.GetInt(StoredKeys.LevelCount, 0));

        analytics.LevelStart(2, "Level_2", true);
        Assert.EndsWith("level_count=2;level_loop=1;level_random=1;character_name=default;weapon_name=default;", _services.Secondary.Records[1].Value);
        Assert.Equal(new BackendParameter("level_count", 2L), _services.Backend.Events[1].Parameters[3]);
        Assert.Equal(3, _services.Settings.GetInt(StoredKeys.LevelCount, 0));
    }

    [Fact]
    public void LevelEvents_WithAStoredGroupAndSkins_EndWithTheGroupAndReportTheSkins()
    {
        _services.Settings.SetString(StoredKeys.LastAddedAbGroupName, "B");
        _services.Settings.SetString(StoredKeys.CurrentPlayerSkin, "ninja");
        _services.Settings.SetString(StoredKeys.CurrentWeaponSkin, "firesword");
        // The start sends 57 and moves the stored count on, so the finish has to report the count
        // its start used, not the one now in the settings.
        _services.Settings.SetInt(StoredKeys.LevelCount, 57);
        var analytics = _services.AddAnalytics();

        analytics.LevelStart(46, "Level \"46\"", true);
        // Elapsed time is reported in whole seconds, so 3.2 becomes 3.
        _services.Clock.Advance(TimeSpan.FromSeconds(3.2));
        analytics.LevelFailed("Level \"46\"", 40, true);

        Assert.Equal(
            "level_number=46;level_name=Level \"46\";level_count=57;level_loop=2;level_random=1;character_name=ninja;weapon_name=firesword;ab_group=B;",
            _services.Secondary.Records[0].Value);
        // The result, time and progress follow the entries shared with the start, and the group
        // stays last, after them.
        Assert.Equal(
            "level_number=46;level_name=Level \"46\";level_count=57;level_loop=2;level_random=1;character_name=ninja;weapon_name=firesword;result=lose;time=3;progress=40;ab_group=B;",
            _services.Secondary.Records[1].Value);
        // The quotes in the level name are escaped in the JSON line, while the secondary payload
        // above keeps them as they are.
        Assert.Equal(
            "Report: level_finish\n{\"level_number\":\"46\",\"level_name\":\"Level \\\"46\\\"\",\"level_count\":\"57\",\"level_loop\":\"2\",\"level_random\":\"1\",\"character_name\":\"ninja\",\"weapon_name\":\"firesword\",\"result\":\"lose\",\"time\":\"3\",\"progress\":\"40\",\"ab_group\":\"B\"}",
            _services.Reports.Last());
        // The outcome is carried by the event's name, so there is no result parameter. Single also
        // fails if the event was sent twice.
        Assert.Equal(
            [
                new BackendParameter(BackendAnalyticsNames.ParameterLevel, 46L),
                new BackendParameter(BackendAnalyticsNames.ParameterCharacter, "ninja"),
                new BackendParameter("level_name", "Level \"46\""),
                new BackendParameter("level_count", 57L),
                new BackendParameter("time", 3L),
                new BackendParameter("progress", 40L),
            ],
            _services.Backend.Events.Single(e => e.Name == "level_fail").Parameters);
    }

    [Theory]
    [InlineData("win", "level_complete")]
    [InlineData("lose", "level_fail")]
    [InlineData("leave", "level_quit")]
    public void LevelFinish_SendsTheBackendEventOfItsResult(string result, string backendEvent)
    {
        var analytics = _services.AddAnalytics();
        analytics.LevelStart(7, "Level_7", false);
        // 12.9 seconds must come out as 12, which tells cutting off the fraction from rounding, as
        // rounding would give 13.
        _services.Clock.Advance(TimeSpan.FromSeconds(12.9));

        // The three finish methods share one signature, so one delegate can stand for whichever
        // the row picks.
        Action<string, int, bool> finish = result switch
        {
            "win" => analytics.LevelCompleted,
            "lose" => analytics.LevelFailed,
            _ => analytics.LevelQuit,
        };
        finish("Level_7", 100, false);

        Assert.Contains($"result={result};time=12;progress=100;", _services.Secondary.Records[1].Value);
        Assert.Equal([BackendAnalyticsNames.EventLevelStart, backendEvent], _services.Backend.Names);
        // Index 4 is the time, right after the four parameters that the start event also has.
        Assert.Equal(new BackendParameter("time", 12L), _services.Backend.Events[1].Parameters[4]);
    }

    [Fact]
    public void LevelFinish_BeforeAnyStart_ReportsLevelAndCountZero()
    {
        var analytics = _services.AddAnalytics();
        // Loading a level sets no level number or count, so the quit below reports zero for both,
        // and level 0 falls in loop 1.
        analytics.LevelLoaded();

        analytics.LevelQuit("menu", 0, false);

        Assert.StartsWith("level_number=0;level_name=menu;level_count=0;level_loop=1;", _services.Secondary.Records[0].Value);
    }

    [Fact]
    public void LevelCompleted_AtLevel1_SendsTheTutorialEventEveryTime()
    {
        var analytics = _services.AddAnalytics();
        analytics.LevelStart(1, "Level_1", false);

        analytics.LevelCompleted("Level_1", 100, false);
        // A second completion without a new start still belongs to level 1 and is tracked again.
        // The completion of level 2 adds nothing, which leaves two entries.
        analytics.LevelCompleted("Level_1", 100, false);
        analytics.LevelStart(2, "Level_2", false);
        analytics.LevelCompleted("Level_2", 100, false);

        Assert.Equal(["tut001", "tut001"], _services.Attribution.Tracked);
    }

    [Fact]
    public void LevelLoaded_RestartsTheTimer()
    {
        var analytics = _services.AddAnalytics();
        analytics.LevelStart(3, "Level_3", false);
        _services.Clock.Advance(TimeSpan.FromSeconds(50));
        // Without this restart the time would be 55. The semicolons in the expected text keep such
        // a longer number from matching.
        analytics.LevelLoaded();
        _services.Clock.Advance(TimeSpan.FromSeconds(5.5));

        analytics.LevelCompleted("Level_3", 100, false);

        Assert.Contains(";time=5;", _services.Secondary.Records[1].Value);
    }
}
