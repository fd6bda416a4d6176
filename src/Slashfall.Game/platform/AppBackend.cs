namespace Slashfall.Game.Platform;

/// <summary>
/// Outcome of the app backend's dependency check. <see cref="Available"/> (0) means every service of
/// the backend can be used; every other value names what is missing.
/// </summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDataDirectory,
    UnavailableDatabase,
    UnavailableDisabled,
    UnavailableOther,
}

/// <summary>The app backend's check of what it needs before its services start.</summary>
public interface IBackendDependencies
{
    /// <summary>Checks, and where it can repairs, the backend's dependencies. Completes off the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

/// <summary>
/// Runs the continuation of a backend task on the game's main thread, whatever thread the task
/// completes on. The continuation is called for success, failure and cancellation alike.
/// </summary>
public interface IMainThreadContinuation
{
    void ContinueWithOnMainThread(Task task, Action<Task> continuation);

    void ContinueWithOnMainThread<T>(Task<T> task, Action<Task<T>> continuation);
}

/// <summary>The backend's crash reporter.</summary>
public interface ICrashReporter
{
    /// <summary>When true, exceptions nobody caught are recorded as fatal crash reports.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }
}
