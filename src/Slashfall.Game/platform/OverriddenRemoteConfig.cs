namespace Slashfall.Game.Platform;

/// <summary>
/// A remote configuration with some values set by the developer ("--dev remote.KEY=VALUE" or the
/// developer menu): an overridden key reads its override, as if the server had sent it; every other
/// call goes to the real configuration. Overridden keys count as present even before the defaults.
/// </summary>
public sealed class OverriddenRemoteConfig(IRemoteConfig inner, IReadOnlyDictionary<string, string> overrides) : IRemoteConfig
{
    private readonly Dictionary<string, string> _overrides = new(overrides, StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Overrides => _overrides;

    public RemoteConfigInfo Info => inner.Info;

    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = inner.Keys;
            var extra = _overrides.Keys.Where(k => !keys.Contains(k)).ToList();
            return extra.Count == 0 ? keys : [.. keys, .. extra];
        }
    }

    public int ValueCount => Keys.Count;

    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults) => inner.SetDefaultsAsync(defaults);

    public Task FetchAsync(TimeSpan cacheExpiration) => inner.FetchAsync(cacheExpiration);

    public Task<bool> ActivateAsync() => inner.ActivateAsync();

    public RemoteConfigValue GetValue(string key) =>
        _overrides.TryGetValue(key, out var value) ? new RemoteConfigValue(value, RemoteConfigValueSource.Remote) : inner.GetValue(key);

    /// <summary>Sets (or, with null, removes) the override of one key.</summary>
    public void Override(string key, string? value)
    {
        if (value is null)
        {
            _overrides.Remove(key);
        }
        else
        {
            _overrides[key] = value;
        }
    }
}
