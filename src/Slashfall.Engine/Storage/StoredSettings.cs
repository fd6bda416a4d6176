using Microsoft.Data.Sqlite;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Storage;

/// <summary>
/// The installation's stored settings, kept in <c>settings.db</c> (SQLite, WAL) in the data
/// directory. Every value is loaded at open and served from memory; every set or delete is
/// committed before it returns, so killing the game at any moment loses nothing already set.
/// A damaged file is moved aside with a log line and a fresh store starts; if no file can be used
/// the store runs in memory for this session. Main thread only.
/// </summary>
/// <remarks>
/// A key holds one type. Setting it with another type replaces the value; reading it with another
/// type gives the caller's default, exactly as for an absent key.
/// </remarks>
public sealed class StoredSettings : IStoredSettings, IDisposable
{
    /// <summary>Name of the settings file inside the data directory.</summary>
    public const string FileName = "settings.db";

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private SettingsDatabase? _database;
    private bool _disposed;

    /// <summary>Opens (creating if needed) the settings file in <paramref name="dataDirectory"/>.</summary>
    public StoredSettings(string dataDirectory)
#pragma warning disable RS0030 // The default wiring: a store opened without a clock names a damaged file it moves aside by system time.
        : this(dataDirectory, TimeProvider.System)
#pragma warning restore RS0030
    {
    }

    internal StoredSettings(string dataDirectory, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        _database = SettingsFileOpener.Open(FilePath, _values, clock);
    }

    private StoredSettings()
    {
    }

    /// <summary>The settings file this store was opened on; null for a store made by <see cref="CreateInMemory"/>.</summary>
    public string? FilePath { get; }

    /// <summary>False when values live only in memory (created so, or no usable file could be opened).</summary>
    public bool IsPersistent => _database is not null;

    /// <summary>A store that keeps values in memory only, for tests and tools.</summary>
    public static StoredSettings CreateInMemory() => new();

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue) =>
        TryGet(key, StoredValueKind.Int, out var value) ? value.Bits : defaultValue;

    /// <inheritdoc/>
    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, StoredValueKind.Float, out var value) ? value.AsFloat : defaultValue;

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue) =>
        TryGet(key, StoredValueKind.Text, out var value) ? value.Text! : defaultValue;

    /// <inheritdoc/>
    public string GetString(string key) => GetString(key, string.Empty);

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.OfText(value));
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        ThrowIfUnusable(key);
        return _values.ContainsKey(key);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        ThrowIfUnusable(key);
        if (!_values.Remove(key) || _database is null)
        {
            return;
        }

        try
        {
            _database.Delete(key);
        }
        catch (SqliteException e)
        {
            Log.Error($"Stored settings: could not delete '{key}' from '{_database.FilePath}' ({e.Message}); it may come back next run.");
        }
    }

    /// <summary>Closes the settings file. Every value set so far is already on disk.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _database?.Dispose();
        _database = null;
    }

    private bool TryGet(string key, StoredValueKind kind, out StoredValue value)
    {
        ThrowIfUnusable(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, StoredValue value)
    {
        ThrowIfUnusable(key);
        _values[key] = value;
        if (_database is null)
        {
            return;
        }

        try
        {
            _database.Write(key, value);
        }
        catch (SqliteException e)
        {
            // The game keeps the new value for this session rather than stopping over a full disk.
            Log.Error($"Stored settings: could not save '{key}' to '{_database.FilePath}' ({e.Message}); the value holds until the game closes.");
        }
    }

    private void ThrowIfUnusable(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
    }
}
