/*
 * Appends one quoted JSON string to a builder the caller owns; CustomEventMap.ToJson writes the
 * braces, colons and commas around it. The text must not be null, since the loop would throw after
 * the opening quote was already written.
 */
using System.Globalization;
using System.Text;

namespace Slashfall.Game.Services.Analytics;

/// <summary>Writes JSON string literals with the standard escapes and nothing more, so log lines stay readable.</summary>
internal static class JsonStrings
{
    public static void Append(StringBuilder json, string text)
    {
        json.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    json.Append("\\\"");
                    break;
                case '\\':
                    json.Append("\\\\");
                    break;
                case '\b':
                    json.Append("\\b");
                    break;
                case '\f':
                    json.Append("\\f");
                    break;
                case '\n':
                    json.Append("\\n");
                    break;
                case '\r':
                    json.Append("\\r");
                    break;
                case '\t':
                    json.Append("\\t");
                    break;
                case < ' ':
                    json.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                // Everything else, non-ASCII letters included, passes through unchanged.
                default:
                    json.Append(c);
                    break;
            }
        }

        json.Append('"');
    }
}
