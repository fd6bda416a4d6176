/*
 * Text actions for state machines: setting, appending, comparing, searching a separated list and
 * reading a colour. Each reads its inputs when it runs, so it sees what the variables hold at that
 * moment. The actions built on FsmEveryFrameAction work in Act, while StringAppend and
 * ConvertStringToColor work in OnEnter and call Finish themselves. The list search and the colour
 * parsing are static methods that depend only on their arguments.
 */
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Actions;

/// <summary>Sets a text variable.</summary>
public sealed class SetStringValue : FsmEveryFrameAction
{
    public FsmString stringVariable = new();
    public FsmString stringValue = new();

    protected override void Act() => stringVariable.Value = stringValue.Value;
}

/// <summary>Appends text to a text variable.</summary>
public sealed class StringAppend : FsmAction
{
    public FsmString stringVariable = new();
    public FsmString appendString = new();

    public override void OnEnter()
    {
        stringVariable.Value += appendString.Value;
        Finish();
    }
}

/// <summary>Compares two texts (ordinal, optionally ignoring case): stores the outcome and sends <see cref="equal"/> or <see cref="notEqual"/>.</summary>
public sealed class StringCompare : FsmEveryFrameAction
{
    public FsmString stringVariable = new();
    public FsmString compareTo = new();
    public bool ignoreCase;
    public FsmEvent? equal;
    public FsmEvent? notEqual;
    public FsmBool storeResult = new();

    /// <summary>
    /// Starting as None makes the stored outcome optional: Act then skips the store and only sends
    /// the event.
    /// </summary>
    public override void Reset() => storeResult = new FsmBool { source = FsmValueSource.None };

    protected override void Act()
    {
        var same = string.Equals(stringVariable.Value, compareTo.Value, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        if (!storeResult.IsNone)
        {
            storeResult.Value = same;
        }

        // Sent after the store, so whatever the event sets off can already read the new outcome.
        SendEvent(same ? equal : notEqual);
    }
}

/// <summary>
/// Whether a list written as text ("5,15,22,30") holds an item: the list is split at
/// <see cref="separator"/>, each entry trimmed of white space and compared exactly.
/// </summary>
public sealed class StringListContains : FsmEveryFrameAction
{
    public FsmString list = new();
    public FsmString item = new();
    public FsmString separator = new();
    public FsmBool storeResult = new();
    public FsmEvent? trueEvent;
    public FsmEvent? falseEvent;

    public override void Reset() => separator = ",";

    protected override void Act()
    {
        // The item is trimmed here because Contains trims only the list's entries; an item with
        // outer spaces would otherwise match none of them.
        var found = Contains(list.Value, item.Value.Trim(), separator.Value);
        storeResult.Value = found;
        SendEvent(found ? trueEvent : falseEvent);
    }

    internal static bool Contains(string list, string item, string separator)
    {
        // An empty separator makes the whole list one entry. It has to be handled before the loop:
        // searching for empty text finds it at 0, and the loop would then step forward by 0 for
        // ever.
        if (string.IsNullOrEmpty(separator))
        {
            return string.Equals(list.Trim(), item, StringComparison.Ordinal);
        }

        var rest = list.AsSpan();
        while (true)
        {
            var at = rest.IndexOf(separator.AsSpan(), StringComparison.Ordinal);
            var entry = at < 0 ? rest : rest[..at];
            // Whole entries are compared, so "5" is not found in "15,22". Empty entries count as
            // well: an empty item is found in "5,,7" and in an empty list.
            if (entry.Trim().SequenceEqual(item.AsSpan()))
            {
                return true;
            }

            if (at < 0)
            {
                return false;
            }

            // After a separator at the very end this leaves an empty rest, which the next pass
            // checks as a last, empty entry.
            rest = rest[(at + separator.Length)..];
        }
    }
}

/// <summary>
/// Reads a colour written as text: a name ("green", "red", "blue", "yellow", "orange", "purple",
/// "pink", "white", "black", "grey") in any letter case, or "#rrggbb" / "#rrggbbaa". Text that is
/// neither leaves <see cref="storeResult"/> as it was and sends <see cref="failEvent"/>.
/// </summary>
public sealed class ConvertStringToColor : FsmAction
{
    public FsmString text = new();
    public FsmColor storeResult = new();
    public FsmEvent? failEvent;

    public override void OnEnter()
    {
        if (TryParse(text.Value, out var color))
        {
            storeResult.Value = color;
        }
        else
        {
            Diagnostics.Log.Warning($"state machine {Machine.DisplayName}: \"{text.Value}\" is not a colour name or #rrggbb; the colour stays as it was", Machine);
            SendEvent(failEvent);
        }

        Finish();
    }

    internal static bool TryParse(string text, out Color color)
    {
        var t = text.Trim();
        // Invariant lower case keeps the names independent of the machine's language; under
        // Turkish rules the "I" of "PINK" would become a dotless letter and miss.
        switch (t.ToLowerInvariant())
        {
            case "green": color = new Color(0.25f, 0.78f, 0.35f); return true;
            case "red": color = new Color(0.9f, 0.25f, 0.22f); return true;
            case "blue": color = new Color(0.25f, 0.5f, 0.95f); return true;
            case "yellow": color = new Color(1f, 0.85f, 0.2f); return true;
            case "orange": color = new Color(1f, 0.6f, 0.2f); return true;
            case "purple": color = new Color(0.6f, 0.35f, 0.9f); return true;
            case "pink": color = new Color(1f, 0.45f, 0.7f); return true;
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "grey" or "gray": color = new Color(0.55f, 0.55f, 0.58f); return true;
        }

        color = default;
        // Seven characters are "#" and three pairs of hex digits, nine add a fourth pair for
        // alpha. The length is tested first, so empty text never reaches t[0].
        if (t.Length is not (7 or 9) || t[0] != '#')
        {
            return false;
        }

        // Alpha starts at 1, so a colour written with six digits comes out opaque.
        Span<float> parts = [0f, 0f, 0f, 1f];
        for (var i = 0; i < (t.Length - 1) / 2; i++)
        {
            // The pairs start at characters 1, 3, 5 and, for nine characters, 7. AllowHexSpecifier
            // alone permits neither spaces nor signs, so a pair such as " f" is refused.
            if (!byte.TryParse(t.AsSpan(1 + (2 * i), 2), global::System.Globalization.NumberStyles.AllowHexSpecifier, global::System.Globalization.CultureInfo.InvariantCulture, out var b))
            {
                return false;
            }

            // Scales 0..255 to 0..1: "#ff8000" gives 1, about 0.502 and 0.
            parts[i] = b / 255f;
        }

        color = new Color(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }
}
