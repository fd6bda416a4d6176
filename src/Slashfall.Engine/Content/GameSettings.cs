using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Slashfall.Engine.Diagnostics;

namespace Slashfall.Engine.Content;

/// <summary>
/// The game's settings file: service keys, ad unit ids, attribution tokens, the connectivity-check
/// address and the like, read once at start. A JSON object of text, number and true/false values;
/// nested objects name their keys with dots ("ads.rewardedUnitId"). A file that does not parse is
/// reported once and the game runs on the defaults; a value of the wrong type is reported once per
/// key and its getter gives the default. Values are never logged: <see cref="Describe"/> hides
/// those whose keys look secret. Read-only after loading, so safe from any thread.
/// </summary>
public sealed class GameSettings
{
    private readonly Dictionary<string, (JsonElement Value, string File)> _values;
    private readonly ConcurrentDictionary<string, bool> _reported = new(StringComparer.Ordinal);

    private GameSettings(Dictionary<string, (JsonElement, string)> values) => _values = values;

    /// <summary>No settings at all: every getter gives its default.</summary>
    public static GameSettings Empty => new([]);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Reads <paramref name="defaultsPath"/> (the defaults shipped with the content), then
    /// <paramref name="path"/> (the player's own file) over it. A missing file is no fault.
    /// </summary>
    public static GameSettings Load(string path, string? defaultsPath = null)
    {
        var values = new Dictionary<string, (JsonElement, string)>(StringComparer.Ordinal);
        if (defaultsPath is not null)
        {
            ReadFile(defaultsPath, values);
        }

        ReadFile(path, values);
        return new GameSettings(values);
    }

    /// <summary>Settings from JSON text; <paramref name="sourceName"/> names it in messages.</summary>
    public static GameSettings Parse(string json, string sourceName)
    {
        var values = new Dictionary<string, (JsonElement, string)>(StringComparer.Ordinal);
        ReadText(json, sourceName, values);
        return new GameSettings(values);
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, JsonValueKind.String, "a text", out var value) ? value.GetString()! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        GetNumber(key, defaultValue, NumberRule.TryGetInt32, "a whole number", "a whole number");

    public float GetFloat(string key, float defaultValue = 0f) =>
        GetNumber(key, defaultValue, NumberRule.TryGetFloat, "a number", NumberRule.ExpectedFloat);

    /// <summary>A number read at full precision (money, where a float's rounding would show).</summary>
    public double GetDouble(string key, double defaultValue = 0d) =>
        GetNumber(key, defaultValue, NumberRule.TryGetDouble, "a number", NumberRule.ExpectedDouble);

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!_values.TryGetValue(key, out var entry))
        {
            return defaultValue;
        }

        switch (entry.Value.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                ReportWrongType(key, "true or false");
                return defaultValue;
        }
    }

    /// <summary>Every key with its value, one per line in key order; values of secret-looking keys are hidden.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
        {
            var value = _values[key].Value;
            text.Append(key).Append(" = ");
            if (LooksSecret(key))
            {
                text.Append("(hidden)");
            }
            else
            {
                text.Append(value.GetRawText());
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Whether a key names something not to be shown: one of its words ("sdkKey", "ad_unit_id",
    /// "Attribution.AppToken") is key, token, secret, password or id, or it contains one of the
    /// unmistakable ones. Hiding too much is harmless; showing a secret is not.
    /// </summary>
    public static bool LooksSecret(string key)
    {
        var lower = key.ToLowerInvariant();
        if (lower.Contains("secret", StringComparison.Ordinal) || lower.Contains("password", StringComparison.Ordinal)
            || lower.Contains("token", StringComparison.Ordinal) || lower.Contains("apikey", StringComparison.Ordinal))
        {
            return true;
        }

        foreach (var word in Words(key))
        {
            if (word is "key" or "keys" or "id" or "ids" or "pwd" or "passwd" or "pass")
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<string> Words(string key)
    {
        var start = 0;
        for (var i = 1; i <= key.Length; i++)
        {
            var boundary = i == key.Length
                || !char.IsLetterOrDigit(key[i])
                || (char.IsUpper(key[i]) && char.IsLower(key[i - 1]))
                || (char.IsUpper(key[i]) && i + 1 < key.Length && char.IsLower(key[i + 1]) && char.IsUpper(key[i - 1]));
            if (!boundary)
            {
                continue;
            }

            var word = key[start..i].Trim('.', '_', '-', ' ');
            if (word.Length > 0)
            {
                yield return word.ToLowerInvariant();
            }

            start = i;
        }
    }

    private delegate bool NumberReader<T>(JsonElement json, out T value);

    /// <summary>A number under the one number rule: what is no number is reported as <paramref name="number"/>, one that does not fit as <paramref name="fits"/>.</summary>
    private T GetNumber<T>(string key, T defaultValue, NumberReader<T> read, string number, string fits)
    {
        if (!TryGet(key, JsonValueKind.Number, number, out var value))
        {
            return defaultValue;
        }

        if (read(value, out var result))
        {
            return result;
        }

        ReportWrongType(key, fits);
        return defaultValue;
    }

    private bool TryGet(string key, JsonValueKind kind, string expected, out JsonElement value)
    {
        if (!_values.TryGetValue(key, out var entry))
        {
            value = default;
            return false;
        }

        if (entry.Value.ValueKind != kind)
        {
            ReportWrongType(key, expected);
            value = default;
            return false;
        }

        value = entry.Value;
        return true;
    }

    private void ReportWrongType(string key, string expected)
    {
        // Once per key and type: getters are called again and again, the log line is worth one read.
        if (_reported.TryAdd(key + "\n" + expected, true))
        {
            Log.Error($"settings: {_values[key].File}: \"{key}\" should be {expected}; using the default");
        }
    }

    private static void ReadFile(string path, Dictionary<string, (JsonElement, string)> into)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings: {path}: could not read: {e.Message}; running with defaults");
            return;
        }

        ReadText(json, path, into);
    }

    private static void ReadText(string json, string file, Dictionary<string, (JsonElement, string)> into)
    {
        JsonElement root;
        try
        {
            root = JsonText.Parse(json, file);
        }
        catch (ContentException e)
        {
            Log.Error($"settings: {e.Error}; running with defaults");
            return;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"settings: {file}: expected an object of settings, got {root.ValueKind.ToString().ToLowerInvariant()}; running with defaults");
            return;
        }

        // Read into a scratch map so that a bad file changes nothing.
        var read = new Dictionary<string, (JsonElement, string)>(StringComparer.Ordinal);
        Flatten(root, prefix: null, file, read);
        foreach (var (key, value) in read)
        {
            into[key] = value;
        }
    }

    private static void Flatten(JsonElement obj, string? prefix, string file, Dictionary<string, (JsonElement, string)> into)
    {
        foreach (var property in obj.EnumerateObject())
        {
            var key = prefix is null ? property.Name : prefix + "." + property.Name;
            switch (property.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(property.Value, key, file, into);
                    break;
                case JsonValueKind.Null:
                    break;
                case JsonValueKind.Array:
                    Log.Error($"settings: {file}: \"{key}\" is a list; settings are text, numbers or true/false, so it is ignored");
                    break;
                default:
                    into[key] = (property.Value, file);
                    break;
            }
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_values.Count} settings");
}
