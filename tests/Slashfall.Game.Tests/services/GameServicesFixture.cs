/*
 * Builds the surroundings that the service tests share: a headless scene, in-memory settings,
 * recording fakes and a captured log, all reached through the static GameServices.Current.
 * Constructing a ServicesHarness remembers the current wiring and installs its own, and disposing
 * it puts the old one back. Because that state and the singletons are static, tests using a
 * harness belong to one collection, and nested harnesses must be disposed in reverse order.
 */
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Storage;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Analytics;

namespace Slashfall.Game.Tests.Services;

/// <summary>Tests that replace the game's services share the class-wide wiring, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameServicesCollection
{
    public const string Name = "game services";
}

/// <summary>
/// Wires recording fakes into <see cref="GameServices.Current"/> for one test and puts the previous
/// wiring back afterwards; collects the log lines the test writes.
/// </summary>
internal sealed class ServicesHarness : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the wiring from before
    /// Wire replaces it.
    /// </summary>
    private readonly GameServices _previous = GameServices.Current;
    private readonly CapturedLog _log = new();

    public ServicesHarness(IStoredSettings? settings = null, DependencyStatus dependencies = DependencyStatus.Available, string connectivityUrl = "")
    {
        // Settings passed in stay with the caller; Dispose does not close them, which lets a test
        // reopen the same store for a later run.
        Settings = settings ?? StoredSettings.CreateInMemory();
        // The host must exist before Wire, which takes the scene from it for the main-thread
        // continuation.
        Host = new HeadlessHost();
        Wire(dependencies, connectivityUrl);
        ResetSingletons();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public IStoredSettings Settings { get; }

    public RecordingBackendAnalytics Backend { get; } = new();

    public RecordingSecondaryAnalytics Secondary { get; } = new();

    public RecordingAttribution Attribution { get; } = new();

    public InMemoryRemoteConfig RemoteConfig { get; } = new();

    public RecordingCrashReporter Crashes { get; } = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));

    public IReadOnlyList<LogEntry> LogLines => _log.Entries;

    public IEnumerable<string> Reports => _log.Messages.Where(m => m.StartsWith("Report: ", StringComparison.Ordinal));

    public static readonly AttributionTokens Tokens = new()
    {
        TutorialCompleted = "tut001",
        LevelStarted = new Dictionary<int, string> { [10] = "lvl010", [20] = "lvl020", [30] = "lvl030", [40] = "lvl040", [50] = "lvl050" },
    };

    /// <summary>
    /// May be called again within a test to change the dependency status or the address. The fakes
    /// and settings are reused, so earlier recordings stay, and Dispose still restores the wiring
    /// from before the harness.
    /// </summary>
    public void Wire(DependencyStatus dependencies, string connectivityUrl = "") =>
        GameServices.Current = new GameServices
        {
            Settings = Settings,
            Clock = Clock,
            Dependencies = new FixedDependencies(dependencies),
            MainThread = new SceneContinuation(Scene),
            BackendAnalytics = Backend,
            RemoteConfig = RemoteConfig,
            CrashReporter = Crashes,
            SecondaryAnalytics = Secondary,
            Attribution = Attribution,
            AttributionTokens = Tokens,
            ConnectivityCheckUrl = connectivityUrl,
            ConnectivityCheckTimeoutSeconds = 5f,
        };

    public AnalyticsEvents AddAnalytics() => Scene.CreateObject("Analytics").AddComponent<AnalyticsEvents>();

    /// <summary>Runs frames until <paramref name="condition"/> holds; background tasks finish on their own time, so frames are many and cheap.</summary>
    public void RunUntil(Func<bool> condition)
    {
        // The limit uses real time, since the manual clock never moves by itself and would let a
        // condition that fails loop forever.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition never held");
            // The step lets the scene handle results posted to its queue, and the yield gives
            // background threads a chance to post more.
            Host.Step();
            Thread.Yield();
        }
    }

    /// <summary>
    /// The static instances outlive a test, so they are cleared on both construction and disposal
    /// to keep one test's component out of the next.
    /// </summary>
    private static void ResetSingletons()
    {
        ServicesChecker.instance = null;
        AnalyticsEvents.Instance = null;
    }

    public void Dispose()
    {
        _log.Dispose();
        ResetSingletons();
        GameServices.Current = _previous;
    }
}
