/*
 * Reads vectors, rotations and colours from JSON. The number arrays all pass through ReadFloats,
 * which fills a small stack buffer and insists on exactly as many numbers as the buffer holds. The
 * Read methods return a complete value or throw with the JSON path, whereas TryParseHex answers
 * false and leaves the error to ReadColor.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Content;

/// <summary>Vectors, rotations and colours, written as arrays of numbers (colours also as "#rrggbb").</summary>
internal static partial class ValueReader
{
    public static Vector2 ReadVector2(JsonElement json, string path, ReadContext context)
    {
        Span<float> v = stackalloc float[2];
        ReadFloats(json, v, path, context, "[x, y]");
        return new Vector2(v[0], v[1]);
    }

    public static Vector3 ReadVector3(JsonElement json, string path, ReadContext context)
    {
        Span<float> v = stackalloc float[3];
        ReadFloats(json, v, path, context, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public static Vector4 ReadVector4(JsonElement json, string path, ReadContext context)
    {
        Span<float> v = stackalloc float[4];
        ReadFloats(json, v, path, context, "[x, y, z, w]");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// [x, y, z] or {"euler": [x, y, z]} Euler degrees (applied Z, X, Y as the transform does), or
    /// [x, y, z, w] a quaternion (normalised; one of length 0 is no rotation and refused).
    /// </summary>
    public static Quaternion ReadRotation(JsonElement json, string path, ReadContext context)
    {
        // The length alone tells the two array forms apart: four numbers are a quaternion, three
        // are Euler degrees.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 4)
        {
            var v = ReadVector4(json, path, context);
            var q = new Quaternion(v.X, v.Y, v.Z, v.W);
            // The limit is on the squared length, so it refuses lengths up to about 0.000001,
            // where normalising would divide by almost nothing. [0, 0, 0, 2] passes and becomes
            // [0, 0, 0, 1].
            return q.LengthSquared() > 1e-12f
                ? Quaternion.Normalize(q)
                : throw context.Fail(path, "expected a rotation, got a quaternion of length 0");
        }

        // "euler" must be the only key; an object with anything beside it drops to the error
        // below.
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("euler", out var euler) && json.EnumerateObject().Count() == 1)
        {
            return MathUtil.FromEulerDegrees(ReadVector3(euler, JsonText.Property(path, "euler"), context));
        }

        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 3)
        {
            throw Expected(context, path, "a rotation: [x, y, z] or {\"euler\": [x, y, z]} in degrees, or a quaternion [x, y, z, w]", json);
        }

        return MathUtil.FromEulerDegrees(ReadVector3(json, path, context));
    }

    /// <summary>[r, g, b] or [r, g, b, a] from 0 to 1, or "#rrggbb" / "#rrggbbaa".</summary>
    public static Color ReadColor(JsonElement json, string path, ReadContext context)
    {
        // A text that is not a valid hex colour goes on to the error at the end, since it is no
        // array either.
        if (json.ValueKind == JsonValueKind.String && TryParseHex(json.GetString()!, out var hex))
        {
            return hex;
        }

        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            Span<float> c = stackalloc float[4];
            // Alpha is preset to opaque and the slice covers only the numbers given, so [1, 0, 0]
            // leaves c[3] at 1.
            c[3] = 1f;
            ReadFloats(json, c[..json.GetArrayLength()], path, context, "[r, g, b, a]");
            return new Color(c[0], c[1], c[2], c[3]);
        }

        throw Expected(context, path, "a colour: [r, g, b], [r, g, b, a] or \"#rrggbb\"", json);
    }

    /// <summary>"#rrggbb" or "#rrggbbaa", two hex digits a channel.</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        // Seven characters are "#" and three pairs, nine are "#" and four; the short form "#fff"
        // is refused.
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        Span<float> c = stackalloc float[4];
        c[3] = 1f;
        // Pair i starts at 1 + 2i. For "#ff8000" the loop runs three times and reads "ff", "80"
        // and "00", giving 1, about 0.502 and 0, with alpha left at 1.
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            // This style allows neither signs nor spaces, so both characters must be hex digits.
            // On failure color is still the default set at the top.
            if (!byte.TryParse(text.AsSpan(1 + (i * 2), 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
            {
                return false;
            }

            c[i] = b / 255f;
        }

        color = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static void ReadFloats(JsonElement json, Span<float> into, string path, ReadContext context, string shape)
    {
        // Too many numbers are refused as well as too few, so no element of the buffer is left
        // unset.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != into.Length)
        {
            throw Expected(context, path, $"{shape} ({into.Length} numbers)", json);
        }

        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The path carries the index, so an error points at the one bad number instead of the
            // whole array.
            into[i] = ReadFloat(item, JsonText.Index(path, i), context);
            i++;
        }
    }
}
