using System.Globalization;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services.Analytics;

/// <summary>Start-up of the app backend: dependency check, analytics, remote configuration, A/B group, crash reporting.</summary>
public sealed partial class ServicesChecker
{
    /// <summary>Raised once each time the component starts, after the dependency check, whatever its outcome.</summary>
    public SceneEvent OnChecked = new();

    protected override void Start()
    {
        var services = GameServices.Current;
        if (services.Dependencies is null || services.MainThread is null)
        {
            // No backend in this build: there is nothing to check, and the scene still goes on.
            OnChecked.Invoke();
            return;
        }

        services.MainThread.ContinueWithOnMainThread(services.Dependencies.CheckAndFixDependenciesAsync(), DependenciesChecked);
    }

    private void DependenciesChecked(Task<DependencyStatus> check)
    {
#pragma warning disable RS0030 // The check has finished (this is its continuation), so reading its result never blocks.
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
#pragma warning restore RS0030
        if (status == DependencyStatus.Available)
        {
            InitializeAnalytics();
            InitializeRemoteConfig();
            InitializeCrashReporting();
        }
        else
        {
            Log.Error("Could not resolve all app backend dependencies: " + status);
        }

        OnChecked.Invoke();
    }

    internal void InitializeAnalytics()
    {
        Log.Info("Enabling data collection.");
        GameServices.Current.BackendAnalytics?.SetAnalyticsCollectionEnabled(true);
    }

    internal void InitializeRemoteConfig()
    {
        var services = GameServices.Current;
        if (services.RemoteConfig is not { } config || services.MainThread is not { } mainThread)
        {
            return;
        }

        mainThread.ContinueWithOnMainThread(config.SetDefaultsAsync(RemoteConfigDefaults.Build()), _ =>
        {
            Log.Info("RemoteConfig configured and ready!");
            FetchDataAsync();
        });
    }

    /// <summary>Asks for fresh remote values; the returned handle is the pending continuation.</summary>
    internal Task FetchDataAsync()
    {
        var services = GameServices.Current;
        Log.Info("RemoteConfig -> Fetching data...");
        if (services.RemoteConfig is not { } config || services.MainThread is not { } mainThread)
        {
            return Task.CompletedTask;
        }

        var done = new TaskCompletionSource();
        mainThread.ContinueWithOnMainThread(config.FetchAsync(TimeSpan.Zero), fetch =>
        {
            try
            {
                FetchComplete(fetch);
            }
            finally
            {
                done.TrySetResult();
            }
        });
        return done.Task;
    }

    internal void FetchComplete(Task fetchTask)
    {
        var services = GameServices.Current;
        if (services.RemoteConfig is not { } config || services.MainThread is not { } mainThread)
        {
            return;
        }

        // Success, failure and cancellation of the fetch all lead to activation.
        var info = config.Info;
        mainThread.ContinueWithOnMainThread(config.ActivateAsync(), _ =>
        {
            Log.Info(string.Format(CultureInfo.CurrentCulture, "RemoteConfig -> Remote data loaded and ready for use. Last fetch time {0}.", info.FetchTime));
            Log.Info("RemoteConfig Total values: " + config.ValueCount.ToString(CultureInfo.InvariantCulture));
            CheckAbGroupUser(config.GetValue(RemoteConfigDefaults.AbGroupName).StringValue);
        });
    }

    internal void InitializeCrashReporting()
    {
        if (GameServices.Current.CrashReporter is { } reporter)
        {
            reporter.ReportUncaughtExceptionsAsFatal = true;
        }
    }

    /// <summary>
    /// Records the first A/B group the configuration names and reports it as added; reports it as
    /// removed once the configuration names none. A move from one group straight to another is ignored.
    /// </summary>
    public void CheckAbGroupUser(string? abGroupName)
    {
        var settings = GameServices.Current.Settings;
        var stored = settings.HasKey(StoredKeys.LastAddedAbGroupName);
        if (!string.IsNullOrEmpty(abGroupName) && !stored)
        {
            settings.SetString(StoredKeys.LastAddedAbGroupName, abGroupName);
            AnalyticsEvents.Instance?.AbGroup("add", abGroupName);
        }
        else if (string.IsNullOrEmpty(abGroupName) && stored)
        {
            AnalyticsEvents.Instance?.AbGroup("remove", settings.GetString(StoredKeys.LastAddedAbGroupName));
            settings.DeleteKey(StoredKeys.LastAddedAbGroupName);
        }
    }
}
