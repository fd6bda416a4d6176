/*
 * Runs the services checker against a harness of recorded services and checks what it logs,
 * raises, stores and reports. The startup tests add the component to a scene, step the host until
 * a condition holds, and then compare the filtered log with the expected messages. The remaining
 * tests call the checker directly, covering its group bookkeeping across simulated restarts, its
 * shared instance and its event reporting. The test class is created anew for each test, so the
 * harness in its field is never shared between them.
 */
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Storage;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;

namespace Slashfall.Game.Tests.Services;

[Collection(GameServicesCollection.Name)]
public sealed class ServicesCheckerStartupTests : IDisposable
{
    private readonly ServicesHarness _services = new();

    public void Dispose() => _services.Dispose();

    /// <summary>
    /// Beginnings of messages. The first five stand in the order a successful startup logs them,
    /// and a test slices and indexes them by position, so that order matters; the last one belongs
    /// to the failure path.
    /// </summary>
    private static readonly string[] StartupLines =
    [
        "Enabling data collection.",
        "RemoteConfig configured and ready!",
        "RemoteConfig -> Fetching data...",
        "RemoteConfig -> Remote data loaded and ready for use. Last fetch time",
        "RemoteConfig Total values: ",
        "Could not resolve all app backend dependencies: ",
    ];

    /// <summary>
    /// The count is handed out as a function because it has to be read again after later frames
    /// have run.
    /// </summary>
    private (ServicesChecker Checker, Func<int> Checked) AddChecker()
    {
        var checker = _services.Scene.CreateObject("Services").AddComponent<ServicesChecker>();
        var raised = 0;
        checker.OnChecked.AddListener(() => raised++);
        return (checker, () => raised);
    }

    /// <summary>
    /// Keeps the messages that begin with one of StartupLines, in logged order, so unrelated log
    /// lines cannot upset the counts.
    /// </summary>
    private List<string> StartupLog() =>
        [.. _services.LogLines.Select(l => l.Message).Where(m => StartupLines.Any(s => m.StartsWith(s, StringComparison.Ordinal)))];

    [Fact]
    public void Startup_WithUnavailableDependencies_LogsOnlyTheErrorAndRaisesOnChecked()
    {
        _services.Wire(DependencyStatus.UnavailableDatabase);
        var (_, raised) = AddChecker();

        _services.RunUntil(() => raised() == 1);
        // Extra frames give a second event or a late startup step the chance to show itself before
        // the assertions.
        _services.Host.RunFrames(5);

        var line = Assert.Single(StartupLog());
        Assert.Equal("Could not resolve all app backend dependencies: UnavailableDatabase", line);
        Assert.Equal(LogLevel.Error, _services.LogLines.Single(l => l.Message == line).Level);
        Assert.Empty(_services.Backend.CollectionCalls);
        Assert.False(_services.Crashes.ReportUncaughtExceptionsAsFatal);
        Assert.Equal(0, _services.RemoteConfig.ValueCount);
        Assert.Equal(0, _services.RemoteConfig.Fetches);
        Assert.Equal(1, raised());
    }

    [Fact]
    public void Startup_WhenAvailable_RunsTheStepsInOrderAndReadsTheGroup()
    {
        // One key without a default and one that has a default, so the total below tells merged
        // keys (10) from a plain sum (11).
        _services.RemoteConfig.Server = new() { ["ab_group_name"] = "B", ["show_ads"] = "false" };
        _services.AddAnalytics();
        var (_, raised) = AddChecker();
        var crashReportingOnAtChecked = false;
        var fetchesAtChecked = -1;
        // Samples the state at the moment of the event: crash reporting is already on but no fetch
        // has begun, so OnChecked does not wait for the remote configuration.
        _services.Scene.Find("Services")!.GetComponent<ServicesChecker>()!.OnChecked.AddListener(() =>
        {
            crashReportingOnAtChecked = _services.Crashes.ReportUncaughtExceptionsAsFatal;
            fetchesAtChecked = _services.RemoteConfig.Fetches;
        });

        // The fifth line is the last of the success path, so waiting for it lets the asynchronous
        // fetch and activation finish.
        _services.RunUntil(() => StartupLog().Count == 5);

        Assert.Equal(1, raised());
        Assert.True(crashReportingOnAtChecked);
        Assert.Equal(0, fetchesAtChecked);
        Assert.Equal([true], _services.Backend.CollectionCalls);
        // A line that begins with the expected text for its position is replaced by that text,
        // which drops the variable endings. A line out of place stays as it is and fails the
        // comparison.
        Assert.Equal(StartupLines[..5], StartupLog().Select((line, i) => line.StartsWith(StartupLines[i], StringComparison.Ordinal) ? StartupLines[i] : line));
        Assert.Equal($"RemoteConfig -> Remote data loaded and ready for use. Last fetch time {_services.RemoteConfig.Info.FetchTime}.", StartupLog()[3]);
        // Nine defaults and the server's "ab_group_name"; "show_ads" has a default already.
        Assert.Equal("RemoteConfig Total values: 10", StartupLog()[4]);
        Assert.Equal("B", _services.Settings.GetString(StoredKeys.LastAddedAbGroupName));
        Assert.Equal("action=add;ab_group_name=B;", Assert.Single(_services.Secondary.Records).Value);
        Assert.Equal(1, _services.RemoteConfig.Fetches);
    }

    /// <summary>
    /// Server is left unset, so the fetch fails and activation has nothing to apply: the nine
    /// defaults remain. No group is named, so the stored B is removed and the removal reported
    /// once.
    /// </summary>
    [Fact]
    public void Startup_WithTheServerDown_StillActivatesAndRemovesAStoredGroup()
    {
        _services.Settings.SetString(StoredKeys.LastAddedAbGroupName, "B");
        _services.AddAnalytics();
        AddChecker();

        _services.RunUntil(() => StartupLog().Count == 5);

        Assert.Equal("RemoteConfig Total values: 9", StartupLog()[4]);
        Assert.False(_services.Settings.HasKey(StoredKeys.LastAddedAbGroupName));
        Assert.Equal("action=remove;ab_group_name=B;", Assert.Single(_services.Secondary.Records).Value);
        Assert.Equal("3", _services.RemoteConfig.GetValue("interstitial_start_level").StringValue);
    }

    [Fact]
    public void CheckAbGroupUser_AcrossRuns_AddsTheFirstGroupAndRemovesItOnlyWhenNoneIsNamed()
    {
        var dir = Directory.CreateTempSubdirectory("slashfall-abgroup-");
        try
        {
            // One run per server value; each run opens the stored settings afresh, as a restart would.
            (string? Server, string? Event, string? Stored)[] runs =
            [
                ("B", "action=add;ab_group_name=B;", "B"),
                ("B", null, "B"),
                ("C", null, "B"),
                ("", "action=remove;ab_group_name=B;", null),
                (null, null, null),
                ("C", "action=add;ab_group_name=C;", "C"),
            ];
            foreach (var (server, expectedEvent, expectedStored) in runs)
            {
                // The two are disposed in reverse order, the harness before the settings it was
                // given, and both before the next run opens the same folder.
                using var settings = new StoredSettings(dir.FullName);
                using var run = new ServicesHarness(settings);
                run.AddAnalytics();
                var checker = run.Scene.CreateObject("Services").AddComponent<ServicesChecker>();

                checker.CheckAbGroupUser(server);

                // SingleOrDefault gives null for no record and throws on two, so a run may report
                // one change at most.
                Assert.Equal(expectedEvent, run.Secondary.Records.SingleOrDefault()?.Value);
                Assert.Equal(expectedStored, settings.HasKey(StoredKeys.LastAddedAbGroupName) ? settings.GetString(StoredKeys.LastAddedAbGroupName) : null);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void GetInstance_CreatesOneAndKeepsItWhileAlive_ThenPrefersTheSceneCopy()
    {
        var first = ServicesChecker.GetInstance();
        Assert.Same(first, ServicesChecker.GetInstance());
        Assert.Null(first.GameObject);

        // A scene copy created while a live instance exists does not take over.
        var sceneCopy = _services.Scene.CreateObject("Services").AddComponent<ServicesChecker>();
        Assert.Same(first, ServicesChecker.GetInstance());

        // With the field cleared, the copy created next becomes the instance, although the older
        // scene copy is still there.
        ServicesChecker.instance = null;
        var other = _services.Scene.CreateObject("Services 2").AddComponent<ServicesChecker>();
        Assert.Same(other, ServicesChecker.GetInstance());
        _services.Scene.Destroy(other);
        _services.Host.Step();
        Assert.NotSame(other, ServicesChecker.GetInstance());
        Assert.NotSame(sceneCopy, ServicesChecker.GetInstance());
    }

    [Fact]
    public void Gateway_ReportsEventsWithAndWithoutParametersAndReadsTheGroup()
    {
        var gateway = ServicesChecker.GetInstance();
        Assert.Equal("", gateway.getABGroupPrefsValue());
        Assert.Equal("lastAddedAbGroupName", gateway.getABGroupPrefsKey());

        gateway.ReportEvent("level_10_start");
        gateway.ReportEvent("custom", [new BackendParameter("b", "x"), new BackendParameter("a", 2L), new BackendParameter("c", 0.5)]);

        Assert.Equal(("level_10_start", 0), (_services.Backend.Events[0].Name, _services.Backend.Events[0].Parameters.Length));
        // Parameters keep the caller's order and are not sorted by name.
        Assert.Equal(["b", "a", "c"], _services.Backend.Events[1].Parameters.Select(p => p.Name));
    }
}
