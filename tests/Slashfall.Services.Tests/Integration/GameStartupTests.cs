/*
 * Plays whole launches of the game against the real local services and compares the records left
 * in the outbox. Launch builds the services on _dir, publishes them through the static
 * GameServices.Current, adds the start-up components, steps frames until the remote configuration
 * is loaded, plays one level, then flushes, reads and empties the outbox. Launches within a test
 * share _dir, so a second one sees what the first one stored. Static state is put back in Dispose,
 * and the test collection keeps classes that replace it from running side by side.
 */
using System.Text.Json;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Storage;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;
using Slashfall.Services.Delivery;

namespace Slashfall.Services.Tests.Integration;

/// <summary>
/// xunit runs the classes of one collection one after another. A test class that replaces
/// GameServices.Current should join by this name, or two tests could swap the services under each
/// other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameServicesCollection
{
    public const string Name = "game services";
}

/// <summary>The game's start-up and a level, on the real local services, against a remote configuration served on 127.0.0.1.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class GameStartupTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Taken when xunit constructs the class, which it does anew for each test, so this is the
    /// value from before Launch replaces it.
    /// </summary>
    private readonly GameServices _previous = GameServices.Current;

    public void Dispose()
    {
        GameServices.Current = _previous;
        ServicesChecker.instance = null;
        AnalyticsEvents.Instance = null;
        _dir.Dispose();
    }

    private sealed record Run(List<OutboxRecord> Records, int OnChecked, int ConsentCompleted, string InterstitialStartLevel);

    /// <summary>One launch of the game: start-up, then a first level played to the end.</summary>
    private Run Launch(LocalHttpServer server)
    {
        var settings = new LocalServiceSettings
        {
            RemoteConfigSource = server.Url + "remote-config",
            ConnectivityCheckUrl = server.Url + "ping",
            ConnectivityCheckTimeoutSeconds = 5,
            HeadlessConsentAnswer = "allow",
        };
        var host = new HeadlessHost();
        // Capturing starts before the services exist, because the waits below recognise progress
        // by log lines and would miss earlier ones.
        using var log = new CapturedLog();
        using var stored = new StoredSettings(_dir.Path);
        List<OutboxRecord> records;
        int onChecked = 0, consent = 0;
        string interstitial;
        // The block closes the services before Launch returns, so the caller can open the same
        // directory again for stored settings or a second launch.
        using (var local = LocalServices.Create(_dir.Path, settings, stored, host.Scene))
        {
            GameServices.Current = local.Services;
            ServicesChecker.instance = null;
            var analytics = host.Scene.CreateObject("Analytics").AddComponent<AnalyticsEvents>();
            var checker = host.Scene.CreateObject("Services").AddComponent<ServicesChecker>();
            var tracking = host.Scene.CreateObject("Consent").AddComponent<TrackingConsentManager>();
            // Both listeners are attached before the first frame is stepped, so a completion
            // raised during the frames is counted.
            checker.OnChecked.AddListener(() => onChecked++);
            tracking.OnCompletion.AddListener(() => consent++);
            // The ad controller starts the secondary service once its own start-up reports back.
            analytics.InitializeAnalyticsSDK();

            var loaded = false;
            // RunUntil also returns when time runs out, so the flag is asserted afterwards instead
            // of assuming that the line was logged.
            RunUntil(host, () => loaded = log.Mentioning("RemoteConfig Total values: ").Count > 0);
            Assert.True(loaded);
            interstitial = local.Services.RemoteConfig!.GetValue("interstitial_start_level").StringValue;

            analytics.LevelLoaded();
            analytics.LevelStart(1, "Level_1", false);
            analytics.VideoAdsWatch("rewarded", "", "watched", false);
            // Both conditions are needed: the outbox may be empty simply because the ad event has
            // not been queued yet. Waiting here also fixes the order, with video_ads_watch
            // recorded before level_finish.
            RunUntil(host, () => local.Outbox.PendingCount == 0 && log.Mentioning("Report: video_ads_watch").Count > 0);
            analytics.LevelCompleted("Level_1", 100, false);
            host.RunFrames(3);
            // The records are read over a separate database connection, so everything queued has
            // to be written first.
            Assert.True(local.Outbox.Flush(TimeSpan.FromSeconds(30)));
            using var connection = OutboxDatabase.Open(local.Outbox.FilePath!);
            records = OutboxDatabase.ReadOldest(connection, int.MaxValue);
            // Empty the outbox, as a delivery would, so the next launch shows only its own records.
            OutboxDatabase.DeleteRange(connection, 0, long.MaxValue);
        }

        return new Run(records, onChecked, consent, interstitial);
    }

    /// <summary>
    /// Steps the host until the condition holds or 60 seconds of real time pass, and returns the
    /// same way in both cases. The short sleep lets background work, such as the HTTP answer and
    /// the outbox writer, get on between frames.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var guard = DateTime.UtcNow.AddSeconds(60);
        while (!condition() && DateTime.UtcNow < guard)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Reduces a record to one comparable line, event and value joined by a colon, such as
    /// "ab_group:action=add;ab_group_name=B;". It also asserts the category and that the event name
    /// inside the JSON matches the record's own.
    /// </summary>
    private static string Secondary(OutboxRecord record)
    {
        using var json = JsonDocument.Parse(record.ParametersJson);
        Assert.Equal("custom", json.RootElement.GetProperty("category").GetString());
        Assert.Equal(record.Event, json.RootElement.GetProperty("eventType").GetString());
        return record.Event + ":" + json.RootElement.GetProperty("value").GetString();
    }

    [Fact]
    public void StartupAgainstALocalServer_RecordsTheGroupOnceAndFillsTheOutboxWithTheLevelEvents()
    {
        using var server = new LocalHttpServer(_ => Task.FromResult((200, """{"ab_group_name":"B","interstitial_start_level":"5"}""")));

        var first = Launch(server);

        Assert.Equal((1, 1, "5"), (first.OnChecked, first.ConsentCompleted, first.InterstitialStartLevel));
        // Opened afresh from the directory, so these values were really saved. The level events
        // carry level_count=1, while the stored count is already 2 for the next level, which the
        // second launch then reports.
        using (var stored = new StoredSettings(_dir.Path))
        {
            Assert.Equal("B", stored.GetString(StoredKeys.LastAddedAbGroupName));
            Assert.Equal(2, stored.GetInt(StoredKeys.LevelCount, 0));
        }

        // Order matters here: the group is recorded before the first level event, and each later
        // event carries ab_group=B.
        Assert.Equal(
            [
                "ab_group:action=add;ab_group_name=B;",
                "level_start:level_number=1;level_name=Level_1;level_count=1;level_loop=1;level_random=0;character_name=default;weapon_name=default;ab_group=B;",
                "video_ads_watch:ad_type=rewarded;placement=;result=watched;connection=1;ab_group=B;",
                "level_finish:level_number=1;level_name=Level_1;level_count=1;level_loop=1;level_random=0;character_name=default;weapon_name=default;result=win;time=0;progress=100;ab_group=B;",
            ],
            first.Records.Where(r => r.Service == "secondary").Select(Secondary));
        // The JSON is compared as text, so property order and spacing count too. The empty ad
        // placement becomes "unknown" here but stays empty in the secondary record.
        Assert.Equal(
            [
                $"{BackendAnalyticsNames.EventLevelStart}:{{\"{BackendAnalyticsNames.ParameterLevel}\":1,\"{BackendAnalyticsNames.ParameterCharacter}\":\"default\",\"level_name\":\"Level_1\",\"level_count\":1}}",
                "rewarded_ad_watched:{\"placement\":\"unknown\",\"result\":\"watched\"}",
                "level_complete:{\"level_index\":1,\"character\":\"default\",\"level_name\":\"Level_1\",\"level_count\":1,\"time\":0,\"progress\":100}",
            ],
            first.Records.Where(r => r.Service == "backend").Select(r => r.Event + ":" + r.ParametersJson));
        // The two kinds of record hold different fields, so the part after the colon is the token
        // for "event" and the status number for the other.
        Assert.Equal(
            ["tracking_authorization:3", "event:tut0co"],
            first.Records.Where(r => r.Service == "attribution").Select(r => r.Event + ":" + (r.Event == "event" ? JsonDocument.Parse(r.ParametersJson).RootElement.GetProperty("token").GetString() : JsonDocument.Parse(r.ParametersJson).RootElement.GetProperty("status").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Single(first.Records.Select(r => r.SessionId).Distinct());

        var second = Launch(server);

        // The group is still B and was stored by the first launch, so it is not added again. The
        // consent status below is likewise not recorded a second time.
        Assert.DoesNotContain(second.Records, r => r.Event == "ab_group");
        Assert.Contains(second.Records, r => r.Service == "secondary" && Secondary(r).Contains(";level_count=2;", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Records, r => r.Event == "tracking_authorization");
        Assert.NotEqual(first.Records[0].SessionId, second.Records[0].SessionId);
    }

    [Fact]
    public async Task DependencyCheck_NeedsAWritableDataDirectory()
    {
        // A plain file takes the path where the data directory should be, so no directory can be
        // created there. The check has to report this as a status and not throw.
        var blocked = Path.Combine(_dir.Path, "blocked");
        File.WriteAllText(blocked, "a file where the data directory should be");
        var dependencies = new Backend.LocalBackendDependencies(blocked);

        var status = await dependencies.CheckAndFixDependenciesAsync();

        Assert.Equal(DependencyStatus.UnavailableDataDirectory, status);
        Assert.Equal(DependencyStatus.Available, await new Backend.LocalBackendDependencies(_dir.Path).CheckAndFixDependenciesAsync());
    }
}
