using System.Text.Json;
using Slashfall.Engine.Content;

namespace Slashfall.Services.RemoteConfig;

/// <summary>
/// Reads a remote configuration document: a JSON object whose members become text values. Strings
/// are taken as they are, numbers as written, true and false as "true" and "false", objects and
/// arrays as their JSON text; null members carry no value. The values are data and nothing else.
/// </summary>
internal static class RemoteValuesParser
{
    /// <summary>The values, or null with <paramref name="problem"/> saying why the document is unusable.</summary>
    public static Dictionary<string, string>? Parse(string text, out string? problem)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problem = $"not JSON ({e.Message})";
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, got {document.RootElement.ValueKind.ToString().ToLowerInvariant()}";
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Number && !NumberRule.TryGetDouble(member.Value, out _))
                {
                    problem = $"{JsonPath(member.Name)}: expected {NumberRule.ExpectedDouble}, found {member.Value.GetRawText()}";
                    return null;
                }

                var value = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => null,
                    _ => member.Value.GetRawText(),
                };
                if (value is not null)
                {
                    values[member.Name] = value;
                }
            }

            problem = null;
            return values;
        }
    }

    /// <summary>
    /// Checks each value whose key has a number default against that default's kind: a whole number
    /// in the 32-bit range for an integer, a finite number for a double. Null when all fit, else what is wrong and where.
    /// </summary>
    public static string? CheckNumbers(IReadOnlyDictionary<string, string> values, IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (key, text) in values)
        {
            if (!defaults.TryGetValue(key, out var fallback))
            {
                continue;
            }

            var fits = fallback switch
            {
                int => NumberRule.TryParseInt32(text, out _),
                long => long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _),
                float => NumberRule.TryParseFloat(text, out _),
                double => NumberRule.TryParseDouble(text, out _),
                _ => true,
            };
            if (!fits)
            {
                var expected = fallback switch
                {
                    int => NumberRule.ExpectedInt32,
                    long => "a whole number",
                    float => NumberRule.ExpectedFloat,
                    _ => NumberRule.ExpectedDouble,
                };
                return $"{JsonPath(key)}: expected {expected}, found \"{text}\"";
            }
        }

        return null;
    }

    /// <summary>"$.ad_interval", or "$['odd key']" for a key that is no plain name.</summary>
    private static string JsonPath(string key) =>
        key.Length > 0 && !char.IsDigit(key[0]) && key.All(c => char.IsLetterOrDigit(c) || c == '_')
            ? "$." + key
            : $"$['{key.Replace("'", "\\'", StringComparison.Ordinal)}']";
}
