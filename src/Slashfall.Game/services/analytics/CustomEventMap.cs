using System.Globalization;
using System.Text;

namespace Slashfall.Game.Services.Analytics;

/// <summary>
/// The parameters of a secondary analytics event: text keys and text values in the order they were
/// added. Integers go in as decimal text, bools as "1" and "0".
/// </summary>
public sealed class CustomEventMap
{
    private readonly List<KeyValuePair<string, string>> _entries = [];

    public IReadOnlyList<KeyValuePair<string, string>> Entries => _entries;

    public CustomEventMap Add(string key, string? value)
    {
        _entries.Add(new(key, value ?? string.Empty));
        return this;
    }

    public CustomEventMap Add(string key, int value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    public CustomEventMap Add(string key, bool value) => Add(key, value ? "1" : "0");

    /// <summary>"key=value;" for every entry in order, nothing escaped, a semicolon after the last pair too.</summary>
    public string ToValueText()
    {
        var text = new StringBuilder();
        foreach (var (key, value) in _entries)
        {
            text.Append(key).Append('=').Append(value).Append(';');
        }

        return text.ToString();
    }

    /// <summary>The entries as a compact JSON object of strings, in order.</summary>
    public string ToJson()
    {
        var json = new StringBuilder("{");
        for (var i = 0; i < _entries.Count; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }

            JsonStrings.Append(json, _entries[i].Key);
            json.Append(':');
            JsonStrings.Append(json, _entries[i].Value);
        }

        return json.Append('}').ToString();
    }
}
