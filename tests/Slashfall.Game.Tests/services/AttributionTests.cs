/*
 * Checks the attribution events: level milestones that are sent once each, and tutorial and push
 * token calls that go out on every call. A milestone is remembered by a flag in the stored
 * settings, so the tests look at the flags as well as at the recorded tokens and backend events.
 * The static AttributionEvents methods are called with just the harness in place; only the last
 * test needs the analytics component.
 */
using Slashfall.Engine.Storage;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;

namespace Slashfall.Game.Tests.Services;

[Collection(GameServicesCollection.Name)]
public sealed class AttributionTests : IDisposable
{
    private readonly ServicesHarness _services = new();

    public void Dispose() => _services.Dispose();

    /// <summary>
    /// The harness has tokens for levels 10 to 50 in steps of ten. Being a multiple of ten is not
    /// enough: 0, 60 and -10 have no token and must leave no flag either.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(0)]
    [InlineData(60)]
    [InlineData(-10)]
    public void SendLevelStartedEvent_OffAMilestone_DoesNothing(int level)
    {
        AttributionEvents.SendLevelStartedEvent(level);

        Assert.Empty(_services.Attribution.Tracked);
        Assert.Empty(_services.Backend.Events);
        Assert.False(_services.Settings.HasKey(StoredKeys.AttributionEventFlag(level)));
    }

    [Fact]
    public void Milestones_GoOutOnceEachAcrossRestarts()
    {
        var dir = Directory.CreateTempSubdirectory("slashfall-milestones-");
        try
        {
            // Repeats occur within a run and across runs. The first run sends 10 and 20, the
            // second only 30, and the third 40 and 50.
            int[][] runs = [[10, 10, 20], [10, 20, 30, 10], [40, 50, 30]];
            var tracked = new List<string>();
            var backend = new List<string>();
            foreach (var levels in runs)
            {
                // Each run opens the same directory with new fakes, so only the stored flags carry
                // over. The harness is disposed before the settings, as using declarations unwind
                // in reverse.
                using var settings = new StoredSettings(dir.FullName);
                using var run = new ServicesHarness(settings);
                foreach (var level in levels)
                {
                    AttributionEvents.SendLevelStartedEvent(level);
                }

                tracked.AddRange(run.Attribution.Tracked);
                backend.AddRange(run.Backend.Names);
            }

            Assert.Equal(["lvl010", "lvl020", "lvl030", "lvl040", "lvl050"], tracked);
            Assert.Equal(["level_10_start", "level_20_start", "level_30_start", "level_40_start", "level_50_start"], backend);
            using var reopened = new StoredSettings(dir.FullName);
            // The key is spelled out so that a change to the stored name, which would make old
            // flags unreadable, fails here.
            Assert.Equal(1, reopened.GetInt("attributionEventFlagLevel10", 0));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Any of these non-zero values counts as already sent, negative ones included. Level 40 has
    /// its own flag and still goes out.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(7)]
    public void AStoredFlagOtherThan0_BlocksOnlyItsOwnMilestone(int flag)
    {
        _services.Settings.SetInt("attributionEventFlagLevel30", flag);

        AttributionEvents.SendLevelStartedEvent(30);
        AttributionEvents.SendLevelStartedEvent(40);

        Assert.Equal(["lvl040"], _services.Attribution.Tracked);
        Assert.Equal(["level_40_start"], _services.Backend.Names);
    }

    [Fact]
    public void TutorialCompleted_TracksEveryCallAndSetPushTokenHandsItOver()
    {
        AttributionEvents.SendTutorialCompletedEvent();
        AttributionEvents.SendTutorialCompletedEvent();
        AttributionEvents.SendTutorialCompletedEvent();
        AttributionEvents.setPushToken("device-token");

        // The fake puts push tokens in the same list with a prefix, so one comparison covers both
        // the repeats and the order.
        Assert.Equal(["tut001", "tut001", "tut001", "push:device-token"], _services.Attribution.Tracked);
        Assert.Empty(_services.Backend.Events);
    }

    [Fact]
    public void LevelStart_AtAMilestone_SendsTheMilestoneBeforeTheBackendLevelStart()
    {
        var analytics = _services.AddAnalytics();

        analytics.LevelStart(20, "Level_20", false);

        Assert.Equal(["level_20_start", BackendAnalyticsNames.EventLevelStart], _services.Backend.Names);
    }
}
