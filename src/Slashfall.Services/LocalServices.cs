using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Storage;
using Slashfall.Game.Platform;
using Slashfall.Services.Attribution;
using Slashfall.Services.Backend;
using Slashfall.Services.Crashes;
using Slashfall.Services.Delivery;
using Slashfall.Services.RemoteConfig;
using Slashfall.Services.Secondary;

namespace Slashfall.Services;

/// <summary>
/// The local app services of one run: the outbox and its uploader, backend analytics, remote
/// configuration, crash reports, secondary analytics and attribution, wired into a
/// <see cref="GameServices"/> for the game. Dispose at exit: the outbox commits what it holds.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private readonly LocalRemoteConfig _remoteConfig;
    private readonly LocalCrashReporter _crashes;
    private StoredSettings? _ownedSettings;

    private LocalServices(Outbox outbox, OutboxUploader? uploader, LocalRemoteConfig remoteConfig, LocalCrashReporter crashes, GameServices services)
    {
        Outbox = outbox;
        Uploader = uploader;
        _remoteConfig = remoteConfig;
        _crashes = crashes;
        Services = services;
    }

    public Outbox Outbox { get; }

    /// <summary>Null when no upload endpoint is set.</summary>
    public OutboxUploader? Uploader { get; }

    public GameServices Services { get; }

    /// <summary>
    /// Everything the executable needs in one call: the stored settings of <paramref name="dataDirectory"/>
    /// (owned and closed by the result), the services read from <paramref name="settings"/>, and the
    /// tracking question asked on the HUD when <paramref name="withWindow"/>, else by the setting;
    /// <paramref name="prompt"/>, when given, decides how it is asked: it may wrap <see cref="DefaultPrompt"/>.
    /// </summary>
    /// <remarks>With <paramref name="keepFiles"/> false (a data folder that cannot be written) nothing is written there: settings, outbox and service state live in memory for this run.</remarks>
    public static LocalServices Open(string dataDirectory, GameSettings settings, Scene scene, ContentFolder? content, bool withWindow, bool keepFiles = true, Func<ITrackingConsentPrompt, ITrackingConsentPrompt>? prompt = null)
    {
        var stored = keepFiles ? new StoredSettings(dataDirectory) : StoredSettings.CreateInMemory();
        var serviceSettings = LocalServiceSettings.From(settings);
        var asking = DefaultPrompt(scene, serviceSettings, withWindow);
        asking = prompt?.Invoke(asking) ?? asking;
        var services = Create(dataDirectory, serviceSettings, stored, scene, content, asking, keepFiles);
        services._ownedSettings = stored;
        return services;
    }

    /// <summary>How the tracking question is asked by default: on the HUD in a window, else answered by the setting.</summary>
    public static ITrackingConsentPrompt DefaultPrompt(Scene scene, LocalServiceSettings settings, bool withWindow) =>
        withWindow ? new HudTrackingConsentPrompt(scene) : new SettingConsentPrompt(settings.HeadlessConsentAnswer);

    /// <summary>
    /// Opens the services on <paramref name="dataDirectory"/> for <paramref name="scene"/>.
    /// <paramref name="prompt"/> asks the tracking question; without one the setting answers it.
    /// With <paramref name="keepFiles"/> false nothing is written to the data directory.
    /// </summary>
    public static LocalServices Create(string dataDirectory, LocalServiceSettings settings, IStoredSettings storedSettings, Scene scene, ContentFolder? content = null, ITrackingConsentPrompt? prompt = null, bool keepFiles = true)
    {
        // The writer opens the outbox file now, off the main thread, long before the first event of a level.
        var session = Guid.NewGuid().ToString("N");
        var outbox = keepFiles ? new Outbox(dataDirectory, session) : Outbox.InMemory(session);
        var crashes = new LocalCrashReporter(dataDirectory, outbox) { KeepsReports = keepFiles };
        crashes.ReportPending();

        RemoteConfigSource? source = null;
        try
        {
            source = RemoteConfigSource.FromSetting(settings.RemoteConfigSource, dataDirectory);
        }
        catch (ArgumentException e)
        {
            Log.Error($"settings: {LocalServiceSettings.RemoteConfigSourceKey}: {e.Message}; running on the defaults");
        }

        var remoteConfig = new LocalRemoteConfig(dataDirectory, source, TimeSpan.FromSeconds(settings.RemoteConfigTimeoutSeconds)) { KeepsState = keepFiles };
        var uploader = StartUploader(outbox, settings);
        var services = new GameServices
        {
            Settings = storedSettings,
            Content = content,
            Dependencies = new LocalBackendDependencies(dataDirectory, outbox),
            MainThread = new MainThreadContinuation(scene.MainThread),
            BackendAnalytics = new LocalBackendAnalytics(outbox),
            RemoteConfig = remoteConfig,
            CrashReporter = crashes,
            SecondaryAnalytics = new LocalSecondaryAnalytics(outbox, settings.SecondaryAppToken),
            Attribution = new LocalAttribution(dataDirectory, outbox, prompt ?? new SettingConsentPrompt(settings.HeadlessConsentAnswer)) { KeepsState = keepFiles },
            AttributionTokens = settings.AttributionTokens,
            ConnectivityCheckUrl = settings.ConnectivityCheckUrl,
            ConnectivityCheckTimeoutSeconds = settings.ConnectivityCheckTimeoutSeconds,
        };
        return new LocalServices(outbox, uploader, remoteConfig, crashes, services);
    }

    private static OutboxUploader? StartUploader(Outbox outbox, LocalServiceSettings settings)
    {
        if (string.IsNullOrWhiteSpace(settings.UploadEndpoint) || outbox.FilePath is null)
        {
            return null;
        }

        if (!Uri.TryCreate(settings.UploadEndpoint.Trim(), UriKind.Absolute, out var endpoint) || (endpoint.Scheme != Uri.UriSchemeHttp && endpoint.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"settings: {LocalServiceSettings.UploadEndpointKey} is not an http or https address; analytics stay in the outbox");
            return null;
        }

        var uploader = new OutboxUploader(outbox.FilePath, endpoint, new UploadOptions { BearerToken = settings.UploadToken });
        outbox.Committed += uploader.Nudge;
        uploader.Start();
        return uploader;
    }

    public void Dispose()
    {
        Uploader?.Dispose();
        _crashes.Dispose();
        Outbox.Dispose();
        _remoteConfig.Dispose();
        _ownedSettings?.Dispose();
    }
}
