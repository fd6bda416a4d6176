/*
 * Stands in for a remote configuration with layers of string values: defaults, a fetched copy of
 * the dictionary in Server, and the active set that lookups read. A fetch only stages its copy;
 * the values become visible once ActivateAsync moves that copy into place. GetValue prefers an
 * active value over a default, and Info records how the last fetch ended.
 */
using Slashfall.Game.Platform;

namespace Slashfall.Game.Tests.Services;

/// <summary>A remote configuration whose "server" is a dictionary the test fills; fetch and activate behave like the real one.</summary>
internal sealed class InMemoryRemoteConfig : IRemoteConfig
{
    private readonly List<string> _defaultOrder = [];
    private readonly Dictionary<string, string> _defaults = [];
    private Dictionary<string, string> _active = [];
    private Dictionary<string, string>? _fetched;

    public Dictionary<string, string>? Server { get; set; }

    public int Fetches { get; private set; }

    public RemoteConfigInfo Info { get; private set; } = new(DateTime.UnixEpoch, RemoteConfigFetchStatus.NoFetchYet);

    /// <summary>
    /// Defaults come first, in the order they were first set, then active keys without a default in
    /// ordinal order. A key in both is listed once: defaults b, a with active a, c give b, a, c.
    /// </summary>
    public IReadOnlyList<string> Keys => [.. _defaultOrder, .. _active.Keys.Where(k => !_defaults.ContainsKey(k)).Order(StringComparer.Ordinal)];

    public int ValueCount => Keys.Count;

    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        foreach (var (key, value) in defaults)
        {
            if (!_defaults.ContainsKey(key))
            {
                _defaultOrder.Add(key);
            }

            _defaults[key] = value switch
            {
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                _ => value.ToString() ?? string.Empty,
            };
        }

        return Task.Run(() => { });
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        if (Server is null)
        {
            // Just the status changes: the earlier fetch time and any staged copy stay, and the
            // exception surfaces when the returned task is awaited.
            Info = Info with { LastFetchStatus = RemoteConfigFetchStatus.Failure };
            return Task.Run(() => throw new InvalidOperationException("server down"));
        }

        // A copy, so later edits to Server stay unseen until the next fetch.
        _fetched = new Dictionary<string, string>(Server);
        Info = new RemoteConfigInfo(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc), RemoteConfigFetchStatus.Success);
        return Task.Run(() => { });
    }

    public Task<bool> ActivateAsync()
    {
        // True if a fetch has succeeded since the last activation; a second call in a row gives
        // false and leaves the active values alone.
        var changed = _fetched is not null;
        if (_fetched is not null)
        {
            _active = _fetched;
            _fetched = null;
        }

        return Task.Run(() => changed);
    }

    public RemoteConfigValue GetValue(string key) =>
        _active.TryGetValue(key, out var remote) ? new(remote, RemoteConfigValueSource.Remote)
        : _defaults.TryGetValue(key, out var fallback) ? new(fallback, RemoteConfigValueSource.Default)
        : new(string.Empty, RemoteConfigValueSource.Static);
}
