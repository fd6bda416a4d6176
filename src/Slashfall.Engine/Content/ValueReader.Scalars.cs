/*
 * Reads floats, booleans, names, whole numbers and enum values from JSON, throwing with the path
 * and what was expected when a value does not fit. NumberRule decides whether a number is
 * acceptable; the code here picks the range and words the error. Whole numbers and enums are
 * returned boxed, because their type is known only at run time.
 */
using System.Globalization;
using System.Text.Json;

namespace Slashfall.Engine.Content;

/// <summary>Numbers and enumerations.</summary>
internal static partial class ValueReader
{
    public static float ReadFloat(JsonElement json, string path, ReadContext context) =>
        NumberRule.TryGetFloat(json, out var value) ? value : throw Expected(context, path, NumberExpected(json, NumberRule.ExpectedFloat), json);

    public static double ReadDouble(JsonElement json, string path, ReadContext context) =>
        NumberRule.TryGetDouble(json, out var value) ? value : throw Expected(context, path, NumberExpected(json, NumberRule.ExpectedDouble), json);

    /// <summary>
    /// Only the JSON literals count; 1, 0 and the text "true" are refused.
    /// </summary>
    public static bool ReadBool(JsonElement json, string path, ReadContext context) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected(context, path, "true or false", json),
    };

    /// <summary>Text that is not empty: a name, a tag, a key.</summary>
    public static string ReadName(JsonElement json, string path, ReadContext context, string expected = "a text") =>
        json.ValueKind == JsonValueKind.String && json.GetString() is { Length: > 0 } text
            ? text
            : throw Expected(context, path, expected, json);

    /// <summary>"a number" for what is no number at all; the range for a number that does not fit.</summary>
    private static string NumberExpected(JsonElement json, string range) =>
        json.ValueKind == JsonValueKind.Number ? range : "a number";

    /// <summary>A whole number of an integer type within that type's range (3.0 and 1e3 count as whole).</summary>
    public static object ReadInteger(JsonElement json, Type type, string path, ReadContext context)
    {
        // Decimal holds both long.MinValue and ulong.MaxValue exactly, so one check serves every
        // integer type.
        var (min, max) = IntegerRange(type);
        return NumberRule.TryGetWhole(json, min, max, out var whole)
            ? Convert.ChangeType(whole, type, CultureInfo.InvariantCulture)
            : throw Expected(context, path, NumberRule.ExpectedWhole(min, max), json);
    }

    /// <summary>
    /// Callers must pass an integer type: ulong is handled by the last arm, which would also take
    /// anything else.
    /// </summary>
    private static (decimal Min, decimal Max) IntegerRange(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        _ => (ulong.MinValue, ulong.MaxValue),
    };

    /// <summary>An enumeration value by name; flags combine names as "A, B".</summary>
    public static object ReadEnum(JsonElement json, Type type, string path, ReadContext context)
    {
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String && json.GetString() is { Length: > 0 } text)
        {
            // "A, B" becomes "A" and "B". A trailing comma leaves an empty part, which matches no
            // name and is refused.
            var parts = text.Split(',', StringSplitOptions.TrimEntries);
            var isFlags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
            // Names are checked here because Enum.Parse alone would also take numbers such as "3",
            // and would combine a comma list even for an enum without the Flags attribute. Case
            // must match exactly.
            if ((isFlags || parts.Length == 1) && parts.All(p => names.Contains(p, StringComparer.Ordinal)))
            {
                // The text can go in whole, as Enum.Parse ignores the spaces around the commas
                // itself.
                return Enum.Parse(type, text, ignoreCase: false);
            }
        }

        // Keeps the message short: an enum of 20 names shows the first 16 and then "...".
        var shown = names.Length <= 16 ? string.Join(", ", names) : string.Join(", ", names.Take(16)) + ", ...";
        throw Expected(context, path, $"one of {shown}", json);
    }
}
