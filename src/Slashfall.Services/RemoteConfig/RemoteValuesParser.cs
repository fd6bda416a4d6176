using System.Text.Json;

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
}
