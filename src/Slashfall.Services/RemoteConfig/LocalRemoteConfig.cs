/*
 * Layers string values in memory: the active set is looked up first, then the registered defaults,
 * and an unknown key gives an empty static value. FetchAsync reads and checks a document but only
 * parks it; ActivateAsync swaps the parked set in and saves it, and the constructor loads that
 * save at the next start. The lock covers the work on the shared sets, while reading the source
 * and writing the state file happen outside it, so a slow source does not hold up lookups.
 */
using System.Globalization;
using System.Text.Json;
using Slashfall.Engine.Diagnostics;
using Slashfall.Game.Platform;

namespace Slashfall.Services.RemoteConfig;

/// <summary>
/// The remote configuration: defaults registered by the game, values fetched from the source in the
/// settings (none by default) and made active by <see cref="ActivateAsync"/>. Activated values and
/// the last fetch time are kept in "remote-config.json" in the data directory and are in force at
/// the next start. A source that is down, slow or returns garbage leaves the active values as they
/// are and logs one line. Reads come from memory and are safe from any thread.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig, IDisposable
{
    public const string FileName = "remote-config.json";

    private readonly object _gate = new();
    private readonly string _stateFile;
    private readonly RemoteConfigSource? _source;
    private readonly TimeSpan _timeout;
    private readonly TimeProvider _clock;
    private readonly HttpClient _http;
    /// <summary>
    /// Each default key once, in the order first registered; Keys lists them this way.
    /// </summary>
    private readonly List<string> _defaultOrder = [];
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// The defaults as registered objects, under the same keys as their texts, for CheckNumbers to
    /// hold fetched values against.
    /// </summary>
    private readonly Dictionary<string, object> _defaultValues = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// Null while nothing waits for activation.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    private DateTimeOffset? _lastSuccessfulFetch;
    private RemoteConfigFetchStatus _lastStatus = RemoteConfigFetchStatus.NoFetchYet;

    public LocalRemoteConfig(string dataDirectory, RemoteConfigSource? source, TimeSpan timeout, TimeProvider? clock = null, HttpMessageHandler? handler = null)
    {
        _stateFile = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        _source = source;
        // A zero or negative timeout becomes 10 seconds.
        _timeout = timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(10);
        _clock = clock ?? TimeProvider.System;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // ReadAsync applies the timeout itself; HttpClient's own limit of 100 seconds would
        // otherwise cut a longer one short.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        // Runs before an object initializer can set KeepsState, so saved values are read either
        // way and the flag governs writing only.
        LoadState();
    }

    /// <summary>False for a run whose data folder cannot be written: activated values hold for this run only.</summary>
    public bool KeepsState { get; init; } = true;

    public RemoteConfigInfo Info
    {
        get
        {
            lock (_gate)
            {
                // Without a successful fetch the time reads as the Unix epoch.
                var time = _lastSuccessfulFetch?.ToLocalTime().DateTime ?? DateTime.UnixEpoch;
                return new RemoteConfigInfo(time, _lastStatus);
            }
        }
    }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                // Defaults come first, then the remote-only keys sorted: defaults b, a with active
                // a, d, c give b, a, c, d. The list is a copy, so a later activation does not
                // disturb a caller going through it.
                return [.. _defaultOrder, .. _active.Keys.Where(k => !_defaults.ContainsKey(k)).Order(StringComparer.Ordinal)];
            }
        }
    }

    public int ValueCount
    {
        get
        {
            lock (_gate)
            {
                // Counts what Keys would list without building it; a key both default and active
                // counts once.
                return _defaultOrder.Count + _active.Keys.Count(k => !_defaults.ContainsKey(k));
            }
        }
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            // A dictionary lookup throws on a null key, so null is answered first.
            if (key is null)
            {
                return new(string.Empty, RemoteConfigValueSource.Static);
            }

            if (_active.TryGetValue(key, out var remote))
            {
                return new(remote, RemoteConfigValueSource.Remote);
            }

            return _defaults.TryGetValue(key, out var fallback)
                ? new(fallback, RemoteConfigValueSource.Default)
                : new(string.Empty, RemoteConfigValueSource.Static);
        }
    }

    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        // The caller's sequence is read here, before the task starts, so changing it after the
        // call has no effect.
        var texts = defaults.Select(p => (p.Key, Text: DefaultText(p.Value), p.Value)).ToList();
        return Task.Run(() =>
        {
            lock (_gate)
            {
                foreach (var (key, text, value) in texts)
                {
                    // Registering a key again replaces its value but keeps its place in the order.
                    if (!_defaults.ContainsKey(key))
                    {
                        _defaultOrder.Add(key);
                    }

                    _defaults[key] = text;
                    _defaultValues[key] = value;
                }
            }
        });
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        if (_source is null)
        {
            lock (_gate)
            {
                _lastStatus = RemoteConfigFetchStatus.Failure;
            }

            throw new InvalidOperationException("no remote config source is set");
        }

        lock (_gate)
        {
            // With an expiration of one hour, a fetch 12 minutes old ends here without an
            // exception, and only the status tells. The time is also loaded from the state file,
            // so this holds across restarts.
            if (_lastSuccessfulFetch is { } last && _clock.GetUtcNow() - last < cacheExpiration)
            {
                _lastStatus = RemoteConfigFetchStatus.Throttled;
                return;
            }
        }

        string text;
        try
        {
            text = await _source.ReadAsync(_http, _timeout).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TimeoutException or UnauthorizedAccessException)
        {
            FetchFailed(e.Message);
            throw;
        }

        var values = RemoteValuesParser.Parse(text, out var problem);
        if (values is not null)
        {
            // A number the game reads must fit its field: "interstitial_start_level": 1e39 refuses the document.
            lock (_gate)
            {
                problem = RemoteValuesParser.CheckNumbers(values, _defaultValues);
            }

            // Sends a refused number down the same failure path as a text that did not parse.
            values = problem is null ? values : null;
        }

        if (values is null)
        {
            FetchFailed(problem!);
            throw new InvalidDataException(problem);
        }

        lock (_gate)
        {
            // Replaces an earlier fetch that was never activated. The active values stay as they
            // are, and the new time reaches the file only with the next activation.
            _fetched = values;
            _lastSuccessfulFetch = _clock.GetUtcNow();
            _lastStatus = RemoteConfigFetchStatus.Success;
        }
    }

    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        string state;
        bool changed;
        lock (_gate)
        {
            // A second activation without a fetch in between ends here with false.
            if (_fetched is null)
            {
                return false;
            }

            // Compared before the swap; fetching identical values returns false but still saves
            // the newer fetch time.
            changed = !Same(_fetched, _active);
            _active = _fetched;
            _fetched = null;
            // Serialized under the lock so that values and time belong together; the slower file
            // write follows outside it.
            state = SaveText();
        }

        if (!KeepsState)
        {
            return changed;
        }

        try
        {
            StateFile.WriteAtomically(_stateFile, state);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"remote config: cannot keep the activated values in {_stateFile}: {e.Message}; they hold for this run only");
        }

        return changed;
    });

    /// <summary>
    /// Leaves the last successful fetch time alone, so a failure does not throttle the next try.
    /// Needs a source, which FetchAsync has checked by then.
    /// </summary>
    private void FetchFailed(string why)
    {
        lock (_gate)
        {
            _lastStatus = RemoteConfigFetchStatus.Failure;
        }

        Log.Warning($"remote config: fetch from {_source!.Description} failed: {why}; the {(_active.Count > 0 ? "last activated" : "default")} values stay in force");
    }

    /// <summary>
    /// With equal counts, finding every pair of one in the other is enough; order does not matter.
    /// </summary>
    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    /// <summary>
    /// The invariant culture keeps 0.5 from becoming "0,5" on some systems, and booleans are lower
    /// case as in JSON, not .NET's "True".
    /// </summary>
    private static string DefaultText(object value) => value switch
    {
        null => string.Empty,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>
    /// Reads shared fields, so it is called with the lock held.
    /// </summary>
    private string SaveText() => JsonSerializer.Serialize(new SavedState
    {
        LastFetchTime = _lastSuccessfulFetch?.ToString("O", CultureInfo.InvariantCulture),
        Active = _active,
    });

    private void LoadState()
    {
        if (!File.Exists(_stateFile))
        {
            return;
        }

        try
        {
            var saved = JsonSerializer.Deserialize<SavedState>(File.ReadAllText(_stateFile));
            if (saved?.Active is { } active)
            {
                // JSON can hold null despite the declared type; such entries are dropped so
                // lookups never return one.
                _active = new Dictionary<string, string>(active.Where(p => p.Value is not null), StringComparer.Ordinal);
            }

            // A missing or malformed time leaves the field null, and the next fetch is not
            // throttled.
            if (DateTimeOffset.TryParse(saved?.LastFetchTime, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time))
            {
                _lastSuccessfulFetch = time;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote config: {_stateFile} is unreadable ({e.Message}); starting from the defaults");
        }
    }

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// The property names are the member names in the state file; renaming one makes existing files
    /// load without it.
    /// </summary>
    private sealed class SavedState
    {
        public string? LastFetchTime { get; set; }

        public Dictionary<string, string>? Active { get; set; }
    }
}
