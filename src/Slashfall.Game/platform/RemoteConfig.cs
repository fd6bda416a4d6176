using System.Globalization;
using Slashfall.Engine.Content;

namespace Slashfall.Game.Platform;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteConfigValueSource
{
    /// <summary>No value at all: the key has neither an activated value nor a default.</summary>
    Static,
    Default,
    Remote,
}

/// <summary>How the last fetch ended.</summary>
public enum RemoteConfigFetchStatus
{
    NoFetchYet,
    Success,
    Failure,
    Throttled,
}

/// <summary>The remote configuration's information record.</summary>
public sealed record RemoteConfigInfo(DateTime FetchTime, RemoteConfigFetchStatus LastFetchStatus);

/// <summary>One value of the remote configuration, held as text.</summary>
public readonly record struct RemoteConfigValue(string StringValue, RemoteConfigValueSource Source)
{
    private static readonly string[] TrueWords = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] FalseWords = ["0", "false", "f", "no", "n", "off"];

    /// <summary>
    /// The text as a bool: "1", "true", "t", "yes", "y", "on" give true and "0", "false", "f", "no",
    /// "n", "off" give false (any letter case, surrounding white space ignored); empty text (no value)
    /// gives false.
    /// </summary>
    /// <exception cref="FormatException">The text has no bool meaning.</exception>
    public bool BooleanValue
    {
        get
        {
            var text = (StringValue ?? string.Empty).Trim();
            if (text.Length == 0 || Matches(FalseWords, text))
            {
                return false;
            }

            if (Matches(TrueWords, text))
            {
                return true;
            }

            throw new FormatException($"remote config value \"{StringValue}\" has no bool meaning");
        }
    }

    /// <summary>The text as a double in the culture-independent format.</summary>
    /// <exception cref="FormatException">The text is not a finite number.</exception>
    public double DoubleValue => NumberRule.TryParseDouble(StringValue, out var value)
        ? value
        : throw new FormatException($"remote config value \"{StringValue}\" is not a finite number");

    private static bool Matches(string[] words, string text) =>
        Array.Exists(words, w => string.Equals(w, text, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// The backend's remote configuration: registered defaults, values fetched from a source and made
/// active by <see cref="ActivateAsync"/>. Reads are served from memory on the calling thread.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Registers the defaults, in the order given; later registrations replace earlier ones.</summary>
    Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults);

    /// <summary>Fetches values from the source unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values active; true when that changed what is active.</summary>
    Task<bool> ActivateAsync();

    RemoteConfigInfo Info { get; }

    /// <summary>Every key with a value, defaults included: the defaults in registration order, then the others in ordinal order.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>Number of keys with a value, defaults included.</summary>
    int ValueCount { get; }

    /// <summary>The value under <paramref name="key"/>: activated, else default, else empty text.</summary>
    RemoteConfigValue GetValue(string key);
}
