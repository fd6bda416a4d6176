/*
 * Test doubles for the platform services, which keep what they are given in lists and counters for
 * the tests to read. Two of them also shape the timing: FixedDependencies finishes its task in the
 * background, and SceneContinuation brings results back through the scene's queue, so code that
 * depends on them moves on only as frames run. ManualClock stands still until a test advances it.
 */
using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Tests.Services;

internal sealed class RecordingBackendAnalytics : IBackendAnalytics
{
    public List<(string Name, BackendParameter[] Parameters)> Events { get; } = [];

    public List<bool> CollectionCalls { get; } = [];

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionCalls.Add(enabled);

    public void LogEvent(string name) => Events.Add((name, []));

    /// <summary>
    /// The array is copied, so a caller that reuses it cannot change an event already recorded.
    /// </summary>
    public void LogEvent(string name, params BackendParameter[] parameters) => Events.Add((name, [.. parameters]));

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

internal sealed class RecordingSecondaryAnalytics : ISecondaryAnalytics
{
    public List<SecondaryEventRecord> Records { get; } = [];

    /// <summary>
    /// True from the start, so code that looks at it can send without calling Start first.
    /// </summary>
    public bool IsStarted { get; private set; } = true;

    public int StartCalls { get; private set; }

    public void Start()
    {
        StartCalls++;
        IsStarted = true;
    }

    public void TrackCustomEvent(SecondaryEventRecord record) => Records.Add(record);
}

internal sealed class RecordingAttribution : IAttributionService
{
    public List<string> Tracked { get; } = [];

    public List<string> Requests { get; } = [];

    public int Status { get; set; }

    public int StatusReads { get; private set; }

    public void TrackEvent(string eventToken) => Tracked.Add(eventToken);

    /// <summary>
    /// Revenue records are dropped, so their absence from Tracked proves nothing.
    /// </summary>
    public void TrackAdRevenue(AdRevenueRecord record)
    {
    }

    public void SetPushToken(string pushToken) => Tracked.Add("push:" + pushToken);

    public int GetTrackingAuthorizationStatus()
    {
        StatusReads++;
        return Status;
    }

    /// <summary>
    /// The completion is never invoked, so code that waits for the answer keeps waiting; a test
    /// sees only the receiver's name.
    /// </summary>
    public void RequestTrackingAuthorization(Action<int> completion, string receiverObjectName) => Requests.Add(receiverObjectName);
}

internal sealed class FixedDependencies(DependencyStatus status) : IBackendDependencies
{
    /// <summary>
    /// Completes on a pool thread, so callers cannot count on having the status when the call
    /// returns.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => status);
}

/// <summary>Delivers continuations through the scene's main-thread queue, as the real backend does.</summary>
internal sealed class SceneContinuation(Scene scene) : IMainThreadContinuation
{
    /// <summary>
    /// The continuation is only posted when the task ends, and it runs when the scene works through
    /// its queue. There is no filter on the outcome, so failed and cancelled tasks reach it too.
    /// </summary>
    public void ContinueWithOnMainThread(Task task, Action<Task> continuation) =>
        task.ContinueWith(t => scene.MainThread.Post(() => continuation(t)), TaskScheduler.Default);

    public void ContinueWithOnMainThread<T>(Task<T> task, Action<Task<T>> continuation) =>
        task.ContinueWith(t => scene.MainThread.Post(() => continuation(t)), TaskScheduler.Default);
}

internal sealed class RecordingCrashReporter : ICrashReporter
{
    public bool ReportUncaughtExceptionsAsFatal { get; set; }
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>
    /// Fixed to UTC so that local times do not depend on the machine running the tests.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan span) => Now += span;
}
