using Slashfall.Engine.Content;
using Slashfall.Game.Platform;

namespace Slashfall.Services;

/// <summary>
/// The settings the local analytics, remote-configuration and attribution services read, with their
/// defaults: a fresh install sends nothing anywhere and runs on the remote-config defaults.
/// </summary>
public sealed class LocalServiceSettings
{
    public const string RemoteConfigSourceKey = "remoteConfig.source";
    public const string RemoteConfigTimeoutKey = "remoteConfig.timeoutSeconds";
    public const string UploadEndpointKey = "analytics.uploadEndpoint";
    public const string UploadTokenKey = "analytics.uploadToken";
    public const string ConnectivityCheckUrlKey = "analytics.connectivityCheckUrl";
    public const string ConnectivityCheckTimeoutKey = "analytics.connectivityCheckTimeoutSeconds";
    public const string SecondaryAppTokenKey = "secondaryAnalytics.appToken";
    public const string TutorialTokenKey = "attribution.tokens.tutorialCompleted";
    public const string LevelTokenKeyPrefix = "attribution.tokens.level";
    public const string HeadlessConsentAnswerKey = "attribution.headlessConsentAnswer";

    /// <summary>http(s) address or file of the remote configuration; empty: none.</summary>
    public string RemoteConfigSource { get; init; } = string.Empty;

    public float RemoteConfigTimeoutSeconds { get; init; } = 10f;

    /// <summary>Where the outbox is sent; empty: nowhere, records stay in the outbox.</summary>
    public string UploadEndpoint { get; init; } = string.Empty;

    public string UploadToken { get; init; } = string.Empty;

    public string ConnectivityCheckUrl { get; init; } = "http://example.com/";

    public float ConnectivityCheckTimeoutSeconds { get; init; } = 10f;

    public string SecondaryAppToken { get; init; } = "slashfall-local";

    public AttributionTokens AttributionTokens { get; init; } = DefaultTokens();

    /// <summary>How runs without a window answer the tracking question: "allow", "deny" or "never".</summary>
    public string HeadlessConsentAnswer { get; init; } = "deny";

    /// <summary>Reads the settings file; wrong or missing values take the defaults (the file reports the key at fault).</summary>
    public static LocalServiceSettings From(GameSettings settings)
    {
        var defaults = new LocalServiceSettings();
        var levels = new Dictionary<int, string>();
        foreach (var (level, token) in defaults.AttributionTokens.LevelStarted)
        {
            levels[level] = settings.GetString(LevelTokenKeyPrefix + level, token);
        }

        return new LocalServiceSettings
        {
            RemoteConfigSource = settings.GetString(RemoteConfigSourceKey, defaults.RemoteConfigSource),
            RemoteConfigTimeoutSeconds = Positive(settings.GetFloat(RemoteConfigTimeoutKey, defaults.RemoteConfigTimeoutSeconds), defaults.RemoteConfigTimeoutSeconds),
            UploadEndpoint = settings.GetString(UploadEndpointKey, defaults.UploadEndpoint),
            UploadToken = settings.GetString(UploadTokenKey, defaults.UploadToken),
            ConnectivityCheckUrl = settings.GetString(ConnectivityCheckUrlKey, defaults.ConnectivityCheckUrl),
            ConnectivityCheckTimeoutSeconds = Positive(settings.GetFloat(ConnectivityCheckTimeoutKey, defaults.ConnectivityCheckTimeoutSeconds), defaults.ConnectivityCheckTimeoutSeconds),
            SecondaryAppToken = settings.GetString(SecondaryAppTokenKey, defaults.SecondaryAppToken),
            AttributionTokens = new AttributionTokens
            {
                TutorialCompleted = settings.GetString(TutorialTokenKey, defaults.AttributionTokens.TutorialCompleted),
                LevelStarted = levels,
            },
            HeadlessConsentAnswer = settings.GetString(HeadlessConsentAnswerKey, defaults.HeadlessConsentAnswer),
        };
    }

    private static float Positive(float value, float fallback) => value > 0f && float.IsFinite(value) ? value : fallback;

    private static AttributionTokens DefaultTokens() => new()
    {
        TutorialCompleted = "tut0co",
        LevelStarted = new Dictionary<int, string> { [10] = "lvl010", [20] = "lvl020", [30] = "lvl030", [40] = "lvl040", [50] = "lvl050" },
    };
}
