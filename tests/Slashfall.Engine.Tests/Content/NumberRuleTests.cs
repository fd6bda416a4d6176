/*
 * Pins down which numbers NumberRule accepts, from JSON elements and from plain text. Each theory
 * feeds one reader with values on both sides of its limits and checks the returned flag; the
 * float, int and whole-number JSON theories also check that a refused input leaves zero in the out
 * value. Numbers are judged by value, so 3.0 and 1e3 count as whole, while JSON strings and
 * booleans are not converted.
 */
using System.Text.Json;
using Slashfall.Engine.Content;

namespace Slashfall.Engine.Tests.Content;

public sealed class NumberRuleTests
{
    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it can be used without keeping the
    /// document.
    /// </summary>
    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    [Theory]
    [InlineData("0", true, 0f)]
    [InlineData("-2.5", true, -2.5f)]
    [InlineData("3.4e38", true, 3.4e38f)]
    [InlineData("1e39", false, 0f)]
    [InlineData("-1e39", false, 0f)]
    [InlineData("1e400", false, 0f)]
    [InlineData("\"1\"", false, 0f)]
    [InlineData("true", false, 0f)]
    public void Float_FromJson_IsFiniteAndFitsAFloat(string json, bool accepted, float expected)
    {
        Assert.Equal(accepted, NumberRule.TryGetFloat(Json(json), out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The limit here is the double's own, so 1e300, far too big for a float, passes and 1e400 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("1e300", true)]
    [InlineData("1e400", false)]
    [InlineData("-1e400", false)]
    public void Double_FromJson_IsFinite(string json, bool accepted) =>
        Assert.Equal(accepted, NumberRule.TryGetDouble(Json(json), out _));

    /// <summary>
    /// 2147483648 is one more than the largest int, so it is refused rather than wrapped.
    /// </summary>
    [Theory]
    [InlineData("7", true, 7)]
    [InlineData("3.0", true, 3)]
    [InlineData("1e3", true, 1000)]
    [InlineData("2.5", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1e39", false, 0)]
    public void Int32_FromJson_IsWholeAndInRange(string json, bool accepted, int expected)
    {
        Assert.Equal(accepted, NumberRule.TryGetInt32(Json(json), out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The bounds are strings because attributes cannot hold decimals. Decimal is used since it
    /// represents the full ranges of both long and ulong exactly.
    /// </summary>
    [Theory]
    [InlineData("255", "0", "255", true)]
    [InlineData("256", "0", "255", false)]
    [InlineData("-1", "0", "255", false)]
    [InlineData("2.55e2", "0", "255", true)]
    [InlineData("18446744073709551615", "0", "18446744073709551615", true)]
    [InlineData("-9223372036854775808", "-9223372036854775808", "9223372036854775807", true)]
    [InlineData("1e30", "-9223372036854775808", "9223372036854775807", false)]
    [InlineData("\"7\"", "0", "255", false)]
    public void Whole_FromJson_IsWholeAndWithinTheFieldsRange(string json, string min, string max, bool accepted)
    {
        var low = decimal.Parse(min, System.Globalization.CultureInfo.InvariantCulture);
        var high = decimal.Parse(max, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(accepted, NumberRule.TryGetWhole(Json(json), low, high, out var value));
        // NumberStyles.Float allows the exponent in 2.55e2, which gives 255. Refused inputs are
        // never parsed here, which matters for the quoted "7".
        Assert.Equal(accepted ? decimal.Parse(json, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture) : 0m, value);
        Assert.Equal($"a whole number from {min} to {max}", NumberRule.ExpectedWhole(low, high));
    }

    /// <summary>
    /// Surrounding spaces are tolerated, but words and symbols for infinity or NaN are refused, as
    /// are empty and null text.
    /// </summary>
    [Theory]
    [InlineData("30.5", true)]
    [InlineData(" 1e38 ", true)]
    [InlineData("1e39", false)]
    [InlineData("Infinity", false)]
    [InlineData("-Infinity", false)]
    [InlineData("NaN", false)]
    [InlineData("∞", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Float_FromText_RefusesWhatIsNotAFiniteFloat(string? text, bool accepted) =>
        Assert.Equal(accepted, NumberRule.TryParseFloat(text, out _));

    /// <summary>
    /// Text follows the same rule as JSON: 3.0 is whole, 3.5 is not.
    /// </summary>
    [Theory]
    [InlineData("3", true)]
    [InlineData("3.0", true)]
    [InlineData("1e39", false)]
    [InlineData("3.5", false)]
    public void Int32_FromText_IsWholeAndInRange(string text, bool accepted) =>
        Assert.Equal(accepted, NumberRule.TryParseInt32(text, out _));
}
