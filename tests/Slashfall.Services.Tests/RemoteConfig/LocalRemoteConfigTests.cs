/*
 * Follows remote configuration values from source to reader: defaults are registered, a fetch
 * brings new values, activation makes them visible, and the activated set is saved in the data
 * directory. Open always uses the test's _dir, so two instances in one test act as two runs of the
 * game. Sources are a local HTTP server, a file in that directory, or none. Failures are judged by
 * the values that survive and by the log lines that mention the test's own source.
 */
using Slashfall.Game.Platform;
using Slashfall.Services.RemoteConfig;

namespace Slashfall.Services.Tests.RemoteConfig;

public sealed class LocalRemoteConfigTests : IDisposable
{
    /// <summary>
    /// The four values have different types, and the type of a default decides what a remote value
    /// for that key must parse as: 3 demands a whole number, 30.0 a finite one. An array keeps the
    /// order that the key tests compare.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] Defaults =
    [
        new("show_ads", true),
        new("interstitial_start_level", 3),
        new("ad_interval", 30.0),
        new("fail_button_color", "green"),
    ];

    private readonly TempDirectory _dir = new();
    private readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// A null or blank source means that there is none, and a relative file name is looked up in
    /// the data directory.
    /// </summary>
    private LocalRemoteConfig Open(string? source, double timeoutSeconds = 10) =>
        new(_dir.Path, RemoteConfigSource.FromSetting(source, _dir.Path), TimeSpan.FromSeconds(timeoutSeconds));

    private static async Task FetchAndActivate(LocalRemoteConfig config)
    {
        // The filter lets xunit's own assertion failures through, so that only fetch errors are
        // swallowed.
        try
        {
            await config.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            // A failed fetch still goes on to activation, as the game's start-up does.
        }

        await config.ActivateAsync();
    }

    [Fact]
    public async Task Defaults_AreReadAsTextInRegistrationOrder()
    {
        using var config = Open(null);
        Assert.Equal(0, config.ValueCount);

        await config.SetDefaultsAsync(Defaults);

        Assert.Equal(["show_ads", "interstitial_start_level", "ad_interval", "fail_button_color"], config.Keys);
        // Values are held as text whatever their type: true becomes "true" in lower case and 30.0
        // becomes "30". An unknown key gives empty text with the Static source and does not throw.
        Assert.Equal(new RemoteConfigValue("true", RemoteConfigValueSource.Default), config.GetValue("show_ads"));
        Assert.Equal("3", config.GetValue("interstitial_start_level").StringValue);
        Assert.Equal("30", config.GetValue("ad_interval").StringValue);
        Assert.Equal(new RemoteConfigValue("", RemoteConfigValueSource.Static), config.GetValue("ab_group_name"));
    }

    [Fact]
    public async Task FetchFromHttp_ActivatesAndPersistsForTheNextRun()
    {
        // One answer covers several cases: changed defaults, a new key, a nested object, which is
        // kept as its JSON text, and a null, which is dropped.
        using var server = new LocalHttpServer(200, """{"ab_group_name":"B","show_ads":false,"ad_interval":12.5,"remote_level_list":{"1":"Level_9"},"gone":null}""");
        using (var config = Open(server.Url + "config.json?key=abc"))
        {
            await config.SetDefaultsAsync(Defaults);
            await config.FetchAsync(TimeSpan.Zero);
            // Fetched but not yet activated, so readers still see the default.
            Assert.Equal("true", config.GetValue("show_ads").StringValue);

            Assert.True(await config.ActivateAsync());

            Assert.Equal(new RemoteConfigValue("false", RemoteConfigValueSource.Remote), config.GetValue("show_ads"));
            Assert.Equal("12.5", config.GetValue("ad_interval").StringValue);
            Assert.Equal("""{"1":"Level_9"}""", config.GetValue("remote_level_list").StringValue);
            // Keys with a default keep their places, and new ones follow in the order of the
            // answer.
            Assert.Equal(["show_ads", "interstitial_start_level", "ad_interval", "fail_button_color", "ab_group_name", "remote_level_list"], config.Keys);
            Assert.Equal(RemoteConfigFetchStatus.Success, config.Info.LastFetchStatus);
        }

        using var nextRun = Open(null);
        Assert.Equal("B", nextRun.GetValue("ab_group_name").StringValue);
        // This run has no source and registers no defaults, so the four values come from disk:
        // ab_group_name, show_ads, ad_interval and remote_level_list.
        Assert.Equal(4, nextRun.ValueCount);
        Assert.True(nextRun.Info.FetchTime > DateTime.Now.AddHours(-1));
    }

    /// <summary>
    /// The rows cover a bad status, text that is not JSON, JSON that is not an object, and numbers
    /// that do not fit. 1e39 is far above the largest int, and 1e400 is beyond a double, whose
    /// limit is about 1.8e308, so it is refused even for a key without a default.
    /// </summary>
    [Theory]
    [InlineData(503, "{}", "HTTP 503")]
    [InlineData(200, "not json", "not JSON")]
    [InlineData(200, "[1,2]", "expected a JSON object, got array")]
    [InlineData(200, "\"text\"", "expected a JSON object, got string")]
    [InlineData(200, """{"interstitial_start_level":1e39}""", "$.interstitial_start_level: expected a whole number from -2147483648 to 2147483647, found \"1e39\"")]
    [InlineData(200, """{"interstitial_start_level":"2.5"}""", "$.interstitial_start_level: expected a whole number")]
    [InlineData(200, """{"ad_interval":"Infinity"}""", "$.ad_interval: expected a finite number, found \"Infinity\"")]
    [InlineData(200, """{"any_key":1e400}""", "$.any_key: expected a finite number, found 1e400")]
    public async Task ABadAnswer_KeepsTheLastActivatedValuesAndLogsOneLine(int status, string body, string reason)
    {
        // A first run activates B and saves it, which gives the failing run something to keep.
        using var good = new LocalHttpServer(200, """{"ab_group_name":"B"}""");
        using (var config = Open(good.Url))
        {
            await FetchAndActivate(config);
        }

        using var bad = new LocalHttpServer(status, body);
        using var again = Open(bad.Url + "?token=hush");
        await again.SetDefaultsAsync(Defaults);
        await Assert.ThrowsAnyAsync<Exception>(() => again.FetchAsync(TimeSpan.Zero));
        // False means that there was nothing new to activate.
        Assert.False(await again.ActivateAsync());

        Assert.Equal("B", again.GetValue("ab_group_name").StringValue);
        // The port makes the address unique to this test. Exactly one line may mention it,
        // although both a fetch and an activation ran, and the query string must not appear in it.
        var line = Assert.Single(_log.Mentioning(bad.Url));
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("hush", line.Message, StringComparison.Ordinal);
        Assert.Equal(RemoteConfigFetchStatus.Failure, again.Info.LastFetchStatus);
    }

    [Fact]
    public async Task ASlowSource_TimesOutAndLeavesTheDefaults()
    {
        using var slow = new LocalHttpServer(async _ =>
        {
            await Task.Delay(TimeSpan.FromSeconds(30), CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(30));
            return (200, "{}");
        });
        // The server holds its answer for 30 seconds, so the limit of 0.3 seconds is what ends the
        // wait.
        using var config = Open(slow.Url, timeoutSeconds: 0.3);
        await config.SetDefaultsAsync(Defaults);

        await FetchAndActivate(config);

        Assert.Equal("true", config.GetValue("show_ads").StringValue);
        Assert.Contains("no answer within", Assert.Single(_log.Mentioning(slow.Url)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task FileSource_RelativeToTheDataDirectory_AndADownServerLogsOnce()
    {
        await File.WriteAllTextAsync(Path.Combine(_dir.Path, "remote.json"), """{"fail_button_color":"red"}""");
        using var config = Open("remote.json");
        await config.SetDefaultsAsync(Defaults);

        await FetchAndActivate(config);

        Assert.Equal("red", config.GetValue("fail_button_color").StringValue);

        // This second instance has a missing file as its source and no defaults, so "red" can only
        // come from what the first one activated and saved.
        using var missing = Open("nowhere.json");
        await FetchAndActivate(missing);
        Assert.Equal("red", missing.GetValue("fail_button_color").StringValue);
        Assert.Single(_log.Mentioning("nowhere.json"));
    }

    [Fact]
    public async Task NoSource_FailsTheFetchQuietly()
    {
        using var config = Open(" ");
        await config.SetDefaultsAsync(Defaults);

        await FetchAndActivate(config);

        // The four defaults remain, and having no source is a normal setup that must not be logged
        // as a failure.
        Assert.Equal(4, config.ValueCount);
        Assert.Empty(_log.Mentioning("remote config"));
    }

    [Fact]
    public async Task CacheExpiration_SkipsAFetchWhileTheLastOneIsYoung()
    {
        using var server = new LocalHttpServer(200, "{}");
        using var config = Open(server.Url);

        await config.FetchAsync(TimeSpan.Zero);
        // The fetch just before is younger than 12 hours, so no request goes out. An expiration of
        // zero always asks again, which makes two requests from three calls.
        await config.FetchAsync(TimeSpan.FromHours(12));
        await config.FetchAsync(TimeSpan.Zero);

        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public async Task ADamagedStateFile_StartsFromTheDefaults()
    {
        // Written before Open, because the saved state is read when the instance is created.
        await File.WriteAllTextAsync(Path.Combine(_dir.Path, LocalRemoteConfig.FileName), "{ broken");

        using var config = Open(null);

        Assert.Equal(0, config.ValueCount);
        Assert.Single(_log.Mentioning(LocalRemoteConfig.FileName));
    }

    /// <summary>
    /// Both are well-formed addresses, so it is the scheme that gets them refused, as soon as the
    /// setting is read and before any fetch.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.invalid/config")]
    [InlineData("mailto:someone@example.invalid")]
    public void ASourceOfAnotherScheme_IsRefused(string source) =>
        Assert.Throws<ArgumentException>(() => RemoteConfigSource.FromSetting(source, _dir.Path));

    /// <summary>
    /// Surrounding spaces and letter case are ignored, and empty text counts as false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData(" Yes ", true)]
    [InlineData("1", true)]
    [InlineData("on", true)]
    [InlineData("FALSE", false)]
    [InlineData("0", false)]
    [InlineData("off", false)]
    [InlineData("", false)]
    public void BooleanValue_ReadsTextWithABoolMeaning(string text, bool expected) =>
        Assert.Equal(expected, new RemoteConfigValue(text, RemoteConfigValueSource.Remote).BooleanValue);

    /// <summary>
    /// Matching is on whole words: "2" is not taken as true for being non-zero, nor "truee" for how
    /// it begins.
    /// </summary>
    [Theory]
    [InlineData("maybe")]
    [InlineData("2")]
    [InlineData("truee")]
    public void BooleanValue_RaisesForTextWithoutABoolMeaning(string text) =>
        Assert.Throws<FormatException>(() => new RemoteConfigValue(text, RemoteConfigValueSource.Remote).BooleanValue);
}
