using System.Globalization;
using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>
/// The one rule for every number the game reads from outside (content, settings, recordings, remote
/// values): it must be finite and fit the field it goes into. A float field takes nothing beyond
/// ±3.4e38 (1e39 would silently become infinity), a double nothing beyond ±1.8e308, a whole-number
/// field only whole numbers in its range (3.0 and 1e3 count as whole). Readers call these and, on
/// false, refuse the file with their own error naming the file and the JSON path, using the
/// <c>Expected...</c> texts so every reader says the same thing.
/// </summary>
public static class NumberRule
{
    public const string ExpectedFloat = "a finite number from -3.4e38 to 3.4e38";
    public const string ExpectedDouble = "a finite number";
    public const string ExpectedInt32 = "a whole number from -2147483648 to 2147483647";

    /// <summary>A JSON number that a float holds as written (not rounded to infinity).</summary>
    public static bool TryGetFloat(JsonElement json, out float value)
    {
        if (TryGetDouble(json, out var real) && FitsFloat(real))
        {
            value = (float)real;
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>A finite JSON number.</summary>
    public static bool TryGetDouble(JsonElement json, out double value)
    {
        if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out value) && double.IsFinite(value))
        {
            return true;
        }

        value = 0d;
        return false;
    }

    /// <summary>A JSON number that is whole and within the 32-bit range.</summary>
    public static bool TryGetInt32(JsonElement json, out int value)
    {
        var fits = TryGetWhole(json, int.MinValue, int.MaxValue, out var whole);
        value = fits ? (int)whole : 0;
        return fits;
    }

    /// <summary>A JSON number that is whole and from <paramref name="min"/> to <paramref name="max"/>: the rule for every integer field.</summary>
    public static bool TryGetWhole(JsonElement json, decimal min, decimal max, out decimal value)
    {
        decimal? whole = null;
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (json.TryGetInt64(out var signed))
            {
                whole = signed;
            }
            else if (json.TryGetUInt64(out var unsigned))
            {
                whole = unsigned;
            }
            else if (json.TryGetDouble(out var real) && Math.Abs(real) < 1e28 && IsWhole(real))
            {
                // 3.0 or 1e3 is still a whole number.
                whole = (decimal)real;
            }
        }

        var fits = whole is { } w && w >= min && w <= max;
        value = fits ? whole!.Value : 0m;
        return fits;
    }

    /// <summary>The text for <see cref="TryGetWhole"/>'s refusal: "a whole number from 0 to 255".</summary>
    public static string ExpectedWhole(decimal min, decimal max) =>
        string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}");

    /// <summary>Text (a remote value, a command-line flag) that is a number a float holds; invariant culture.</summary>
    public static bool TryParseFloat(string? text, out float value) =>
        TryParseFloat(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>The same with the number format a reader is bound to (group separators, a device's locale).</summary>
    public static bool TryParseFloat(string? text, NumberStyles styles, IFormatProvider format, out float value)
    {
        if (TryParseDouble(text, styles, format, out var real) && FitsFloat(real))
        {
            value = (float)real;
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>Text that is a finite number; "Infinity", "NaN" and overflowing numbers are refused.</summary>
    public static bool TryParseDouble(string? text, out double value) =>
        TryParseDouble(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>The same with the number format a reader is bound to.</summary>
    public static bool TryParseDouble(string? text, NumberStyles styles, IFormatProvider format, out double value)
    {
        if (text is not null
            && double.TryParse(text.Trim(), styles, format, out value)
            && double.IsFinite(value))
        {
            return true;
        }

        value = 0d;
        return false;
    }

    /// <summary>Text that is a whole number within the 32-bit range ("3", "-7", "3.0", "1e3").</summary>
    public static bool TryParseInt32(string? text, out int value)
    {
        if (text is not null && int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        if (TryParseDouble(text, out var real) && IsWhole(real) && real is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)real;
            return true;
        }

        value = 0;
        return false;
    }

    private static bool FitsFloat(double value) => Math.Abs(value) <= float.MaxValue;

    private static bool IsWhole(double value) => Math.Floor(value) == value;
}
