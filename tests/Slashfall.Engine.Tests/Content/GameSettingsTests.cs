/*
 * Checks how GameSettings turns JSON into typed values, and what it logs when a value or a whole
 * file cannot be used. xUnit builds a new instance of the class for each test case, so every case
 * gets its own ContentFixture, disposed when the case ends. The tests write files under the
 * fixture's root or parse inline text, then read values back by dotted key. The source names carry
 * the fixture's Tag, and ErrorsAbout is asked for that tag, so the log checks concern the test's
 * own messages.
 */
using Slashfall.Engine.Content;

namespace Slashfall.Engine.Tests.Content;

public sealed class GameSettingsTests : IDisposable
{
    private readonly ContentFixture _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Gives back the full path because the expected messages quote the path exactly as it was
    /// handed to Load, while the fixture takes a name relative to its root.
    /// </summary>
    private string Write(string name, string json)
    {
        _files.Write(name, json);
        return Path.Combine(_files.Root, name);
    }

    [Fact]
    public void Getters_ReadTypedValuesAndFallBackToDefaults()
    {
        var settings = GameSettings.Parse("""
            { "connectivityCheckUrl": "http://127.0.0.1/ping", "retries": 3, "ratio": 0.25, "whole": 2.0, "debug": true,
              "ads": { "sdkKey": "abc", "rewarded": { "unitId": "r-1" } }, "absent": null }
            """, "inline-" + _files.Tag);

        Assert.Equal("http://127.0.0.1/ping", settings.GetString("connectivityCheckUrl"));
        Assert.Equal(3, settings.GetInt("retries"));
        Assert.Equal(0.25f, settings.GetFloat("ratio"));
        // Number reads go by value, not by spelling: 3 reads as the float 3, and 2.0 below reads
        // as the int 2 because nothing is lost.
        Assert.Equal(3f, settings.GetFloat("retries"));
        Assert.Equal(2, settings.GetInt("whole"));
        Assert.True(settings.GetBool("debug"));
        Assert.Equal("abc", settings.GetString("ads.sdkKey"));
        Assert.Equal("r-1", settings.GetString("ads.rewarded.unitId"));
        // A key counts as present only when it leads to a usable value, so an explicit null and a
        // whole section both answer false.
        Assert.False(settings.Has("absent"));
        Assert.False(settings.Has("ads"));
        Assert.Equal(string.Empty, settings.GetString("nothing"));
        Assert.Equal(-1, settings.GetInt("nothing", -1));
        Assert.Equal(1.5f, settings.GetFloat("nothing", 1.5f));
        Assert.True(settings.GetBool("nothing", true));
        Assert.Empty(_files.ErrorsAbout(_files.Tag));
    }

    [Fact]
    public void WrongType_LogsOnceNamingFileAndKeyButNotTheValue()
    {
        var path = Write($"settings-{_files.Tag}.json", """{ "retries": "three", "ratio": 0.5, "appToken": 12345 }""");
        var settings = GameSettings.Load(path);

        Assert.Equal(5, settings.GetInt("retries", 5));
        // The same read is repeated on purpose: the count of four below holds only if the second
        // attempt adds no message.
        Assert.Equal(5, settings.GetInt("retries", 5));
        Assert.Equal(7, settings.GetInt("ratio", 7));
        Assert.False(settings.GetBool("ratio"));
        Assert.Equal("none", settings.GetString("appToken", "none"));

        var errors = _files.ErrorsAbout(_files.Tag);
        // Five reads give four messages: "retries" as an int once, "ratio" as an int, "ratio" as a
        // bool, and "appToken" as a string. The log is therefore limited per key and expected
        // type, since "ratio" has to appear twice.
        Assert.Equal(4, errors.Count);
        Assert.Contains($"settings: {path}: \"retries\" should be a whole number; using the default", errors);
        Assert.Contains($"settings: {path}: \"ratio\" should be a whole number; using the default", errors);
        Assert.Contains($"settings: {path}: \"ratio\" should be true or false; using the default", errors);
        Assert.DoesNotContain(errors, e => e.Contains("three", StringComparison.Ordinal) || e.Contains("12345", StringComparison.Ordinal));
    }

    [Fact]
    public void NumberPastAFloat_GivesTheDefaultAndSaysSoNamingFileAndKey()
    {
        // 1e39 fits a double but lies past the largest float, about 3.4e38, while 1e400 lies past
        // a double too. Both must give the caller's default rather than infinity.
        var path = Write($"settings-{_files.Tag}.json", """{ "ads": { "simulated": { "revenueUsd": 1e39 } }, "scale": 1e400 }""");
        var settings = GameSettings.Load(path);

        Assert.Equal(0.5f, settings.GetFloat("ads.simulated.revenueUsd", 0.5f));
        Assert.Equal(2f, settings.GetFloat("scale", 2f));
        Assert.Equal(3, settings.GetInt("scale", 3));

        var errors = _files.ErrorsAbout(_files.Tag);
        Assert.Contains($"settings: {path}: \"ads.simulated.revenueUsd\" should be a finite number from -3.4e38 to 3.4e38; using the default", errors);
        Assert.Contains($"settings: {path}: \"scale\" should be a whole number; using the default", errors);
    }

    /// <summary>
    /// The cases are an object cut off after a comma, a root that is not an object, an empty file
    /// and a key written twice. The file is dropped as a whole, so not even the readable "abc" in
    /// the first case may replace "shipped".
    /// </summary>
    [Theory]
    [InlineData("{ \"sdkKey\": \"abc\", ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{ \"sdkKey\": \"one\", \"sdkKey\": \"two\" }")]
    public void MalformedFile_LogsOneErrorAndRunsOnTheDefaults(string json)
    {
        var defaults = Write($"defaults-{_files.Tag}.json", """{ "sdkKey": "shipped", "retries": 2 }""");
        var path = Write($"settings-{_files.Tag}.json", json);

        var settings = GameSettings.Load(path, defaults);

        Assert.Equal("shipped", settings.GetString("sdkKey"));
        Assert.Equal(2, settings.GetInt("retries"));
        var error = Assert.Single(_files.ErrorsAbout(_files.Tag));
        Assert.StartsWith($"settings: {path}: ", error, StringComparison.Ordinal);
        Assert.EndsWith("running with defaults", error, StringComparison.Ordinal);
    }

    [Fact]
    public void KeyWrittenTwice_IsNamedByItsPathWithoutItsValue()
    {
        var path = Write($"settings-{_files.Tag}.json", """{ "ads": { "sdkKey": "SDK-ONE", "sdkKey": "SDK-TWO" } }""");

        var settings = GameSettings.Load(path);

        // Neither of the two values wins; the duplicate makes the file unusable, so the key is
        // missing altogether.
        Assert.False(settings.Has("ads.sdkKey"));
        var error = Assert.Single(_files.ErrorsAbout(_files.Tag));
        Assert.StartsWith($"settings: {path}: $.ads.sdkKey: invalid JSON", error, StringComparison.Ordinal);
        // Both values start with "SDK-", so one check covers the two. The comparison is ordinal,
        // so the "sdkKey" in the reported path does not trip it.
        Assert.DoesNotContain("SDK-", error, StringComparison.Ordinal);
    }

    [Fact]
    public void PlayerFile_OverridesShippedDefaults_AndMissingFilesAreNoFault()
    {
        var defaults = Write($"defaults-{_files.Tag}.json", """{ "sdkKey": "shipped", "retries": 2 }""");
        var path = Write($"settings-{_files.Tag}.json", """{ "retries": 9 }""");

        var layered = GameSettings.Load(path, defaults);
        // Neither the file nor its folder exists, and no defaults are given, so the result is an
        // empty set of keys with nothing logged.
        var none = GameSettings.Load(Path.Combine(_files.Root, "missing", $"settings-{_files.Tag}.json"));

        Assert.Equal("shipped", layered.GetString("sdkKey"));
        Assert.Equal(9, layered.GetInt("retries"));
        Assert.Empty(none.Keys);
        Assert.Empty(_files.ErrorsAbout(_files.Tag));
    }

    [Fact]
    public void Describe_HidesSecretLookingValues()
    {
        var settings = GameSettings.Parse("""
            { "ads": { "sdkKey": "SDK-SECRET-1", "rewardedUnitId": "UNIT-2" }, "attribution": { "appToken": "TOK-3" },
              "connectivityCheckUrl": "http://example.test/ping", "remoteConfigSource": "file", "hideBanner": true }
            """, "describe-" + _files.Tag);

        var text = settings.Describe();

        Assert.DoesNotContain("SDK-SECRET-1", text, StringComparison.Ordinal);
        Assert.DoesNotContain("UNIT-2", text, StringComparison.Ordinal);
        Assert.DoesNotContain("TOK-3", text, StringComparison.Ordinal);
        // A hidden setting still shows its key, so a reader of the text can tell that it was set.
        Assert.Contains("ads.sdkKey = (hidden)", text, StringComparison.Ordinal);
        Assert.Contains("connectivityCheckUrl = \"http://example.test/ping\"", text, StringComparison.Ordinal);
        Assert.Contains("hideBanner = true", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The match is on words, split at case changes, dots, underscores and hyphens, not on bare
    /// substrings. "monkeyMode" contains "key", and "hideBanner" and "android.videoQuality" contain
    /// "id", yet they stay visible because those letters sit inside longer words. "apikey" has no
    /// break and must still be caught.
    /// </summary>
    [Theory]
    [InlineData("sdkKey", true)]
    [InlineData("SDKKey", true)]
    [InlineData("api_key", true)]
    [InlineData("apikey", true)]
    [InlineData("ads.rewardedUnitId", true)]
    [InlineData("ad-unit-ids", true)]
    [InlineData("attribution.appToken", true)]
    [InlineData("clientSecret", true)]
    [InlineData("dbPassword", true)]
    [InlineData("ID", true)]
    [InlineData("connectivityCheckUrl", false)]
    [InlineData("hideBanner", false)]
    [InlineData("android.videoQuality", false)]
    [InlineData("monkeyMode", false)]
    [InlineData("analyticsEndpoint", false)]
    public void LooksSecret_ByWordsOfTheKey(string key, bool secret) => Assert.Equal(secret, GameSettings.LooksSecret(key));
}
