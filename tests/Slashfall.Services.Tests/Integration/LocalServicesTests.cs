/*
 * Opens the complete set of local services on a temporary directory and checks what gets wired,
 * what reaches the disk and what is left out. Each test builds settings from JSON text, calls
 * LocalServices.Open, uses the services, and looks at the directory or the log. Results on disk
 * are checked after the services are disposed, so writes made on closing are included.
 */
using Slashfall.Engine.Content;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Storage;
using Slashfall.Game.Platform;
using Slashfall.Services.Attribution;

namespace Slashfall.Services.Tests.Integration;

public sealed class LocalServicesTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Open_WiresEveryServiceOnTheDataDirectory()
    {
        var host = new HeadlessHost();
        // Without a window nobody can answer the consent question, so the settings supply the
        // answer.
        var settings = GameSettings.Parse("""{ "attribution": { "headlessConsentAnswer": "allow" } }""", "settings.json");

        using (var local = LocalServices.Open(_dir.Path, settings, host.Scene, content: null, withWindow: false))
        {
            var services = local.Services;
            Assert.NotNull(services.Dependencies);
            Assert.NotNull(services.MainThread);
            Assert.NotNull(services.BackendAnalytics);
            Assert.NotNull(services.RemoteConfig);
            Assert.NotNull(services.CrashReporter);
            Assert.NotNull(services.SecondaryAnalytics);
            // No upload endpoint is configured, so records stay local and no uploader is created.
            Assert.Null(local.Uploader);
            services.Settings.SetString("current_player_skin", "ninja");
            // The callback is ignored and the status read straight away: the headless answer must
            // be in place when the request returns.
            services.Attribution!.RequestTrackingAuthorization(_ => { }, "r");
            Assert.Equal(LocalAttribution.StatusAuthorized, services.Attribution.GetTrackingAuthorizationStatus());
        }

        using var reopened = new StoredSettings(_dir.Path);
        Assert.Equal("ninja", reopened.GetString("current_player_skin"));
        Assert.True(File.Exists(Path.Combine(_dir.Path, Slashfall.Services.Delivery.OutboxDatabase.FileName)));
    }

    [Fact]
    public void AnUploadEndpointThatIsNoHttpAddress_KeepsRecordsInTheOutbox()
    {
        using var log = new CapturedLog();
        var host = new HeadlessHost();
        // The address is well formed but its scheme is not HTTP. Opening still succeeds, without
        // an uploader and with a log line naming the setting.
        var settings = GameSettings.Parse("""{ "analytics": { "uploadEndpoint": "ftp://example.invalid/in" } }""", "settings.json");

        using var local = LocalServices.Open(_dir.Path, settings, host.Scene, content: null, withWindow: true);

        Assert.Null(local.Uploader);
        Assert.NotEmpty(log.Mentioning("analytics.uploadEndpoint"));
    }

    [Fact]
    public async Task WithoutKeepingFiles_EveryServiceWorksAndNothingIsWritten()
    {
        var host = new HeadlessHost();
        var settings = GameSettings.Parse("""{ "attribution": { "headlessConsentAnswer": "allow" } }""", "settings.json");

        using (var local = LocalServices.Open(_dir.Path, settings, host.Scene, content: null, withWindow: false, keepFiles: false))
        {
            var services = local.Services;
            services.Settings.SetString("current_player_skin", "ninja");
            Assert.Equal("ninja", services.Settings.GetString("current_player_skin"));
            services.BackendAnalytics!.LogEvent("played");
            services.Attribution!.RequestTrackingAuthorization(_ => { }, "r");
            // Flushing has to succeed even though there is no file behind the outbox.
            Assert.True(local.Outbox.Flush(TimeSpan.FromSeconds(30)));
            Assert.Equal(DependencyStatus.Available, await services.Dependencies!.CheckAndFixDependenciesAsync());
        }

        // Nothing at all may be in the directory, not even an empty database or a settings file.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir.Path));
    }
}
