/*
 * Checks how LocalServiceSettings.From turns a settings file into service settings when values are
 * missing, of the wrong type, out of range or unreadable. In each case it must return usable
 * defaults and not throw, and the log has to name the file at fault.
 */
using Slashfall.Engine.Content;
using Slashfall.Services.Attribution;

namespace Slashfall.Services.Tests;

public sealed class LocalServiceSettingsTests
{
    [Fact]
    public void AFreshInstall_SendsNothingAnywhereAndHasSixValidTokens()
    {
        var settings = LocalServiceSettings.From(GameSettings.Empty);

        Assert.Equal(("", ""), (settings.RemoteConfigSource, settings.UploadEndpoint));
        Assert.True(LocalAttribution.IsValidToken(settings.AttributionTokens.TutorialCompleted));
        // Sorted first, since a dictionary promises no order. These five level tokens and the
        // tutorial one make up the six.
        Assert.Equal([10, 20, 30, 40, 50], settings.AttributionTokens.LevelStarted.Keys.Order());
        Assert.All(settings.AttributionTokens.LevelStarted.Values, t => Assert.True(LocalAttribution.IsValidToken(t)));
    }

    [Fact]
    public void AValueOfTheWrongType_NamesItsKeyAndTakesTheDefault()
    {
        using var log = new CapturedLog();
        // Good and bad values are mixed on purpose: "ten" has the wrong type and -3 is a number
        // but no usable timeout. Both fall back to 10, while the source and the level 30 token
        // beside them are kept.
        var file = GameSettings.Parse("""
            { "remoteConfig": { "source": "https://config.example.invalid/game.json", "timeoutSeconds": "ten" },
              "analytics": { "connectivityCheckTimeoutSeconds": -3 },
              "attribution": { "tokens": { "level30": "abc123" } } }
            """, "settings-wrong-type.json");

        var settings = LocalServiceSettings.From(file);

        Assert.Equal("https://config.example.invalid/game.json", settings.RemoteConfigSource);
        Assert.Equal(10f, settings.RemoteConfigTimeoutSeconds);
        Assert.Equal(10f, settings.ConnectivityCheckTimeoutSeconds);
        Assert.Equal("abc123", settings.AttributionTokens.LevelStarted[30]);
        Assert.Contains(log.Mentioning("remoteConfig.timeoutSeconds"), e => e.Message.Contains("settings-wrong-type.json", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatDoesNotParse_GivesTheDefaults()
    {
        using var log = new CapturedLog();

        // The text breaks off after the colon, so the whole file is unreadable, not just one key.
        var settings = LocalServiceSettings.From(GameSettings.Parse("{ \"remoteConfig\": ", "settings-broken.json"));

        Assert.Equal("", settings.RemoteConfigSource);
        Assert.NotEmpty(log.Mentioning("settings-broken.json"));
    }
}
