/*
 * Walks two parsed JSON trees in step and stops at the first difference. ContentFormatter uses it
 * to confirm that a file's values survived a new layout; spacing plays no part, since raw text is
 * compared only for scalars.
 */
using System.Text.Json;

namespace Slashfall.Engine.Content.Formatting;

/// <summary>Two JSON values hold the same: the same keys in the same order, the same items, numbers written the same.</summary>
internal static class JsonEquivalence
{
    public static bool Same(JsonElement a, JsonElement b)
    {
        if (a.ValueKind != b.ValueKind)
        {
            return false;
        }

        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
                using (var left = a.EnumerateObject())
                using (var right = b.EnumerateObject())
                {
                    while (true)
                    {
                        var more = left.MoveNext();
                        // Both enumerators must advance on every pass. Unequal results mean one
                        // object ran out first: {"a":1} against {"a":1,"b":2} fails on the second
                        // pass.
                        if (more != right.MoveNext())
                        {
                            return false;
                        }

                        if (!more)
                        {
                            return true;
                        }

                        if (left.Current.Name != right.Current.Name || !Same(left.Current.Value, right.Current.Value))
                        {
                            return false;
                        }
                    }
                }

            case JsonValueKind.Array:
                if (a.GetArrayLength() != b.GetArrayLength())
                {
                    return false;
                }

                for (var i = 0; i < a.GetArrayLength(); i++)
                {
                    if (!Same(a[i], b[i]))
                    {
                        return false;
                    }
                }

                return true;
            case JsonValueKind.String:
                return a.GetString() == b.GetString();
            default:
                return a.GetRawText() == b.GetRawText();
        }
    }
}
