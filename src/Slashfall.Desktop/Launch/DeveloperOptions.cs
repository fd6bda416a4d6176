using System.Globalization;

namespace Slashfall.Desktop.Launch;

/// <summary>
/// The "--dev" flags, the same things the developer menu (F6) does, for tests and for trying a
/// prompt out: "menu" (the F6 menu, off in a release build's defaults), "reset" (start from a fresh
/// save), "coins=N" (add coins), "ads=fill|nofill|normal" (force the ad network),
/// "collector=held|usual" (whether levels hold the garbage collector off while they play; held is
/// the game's own way, usual lets it run, to compare) and "remote.KEY=VALUE" (override a
/// remote-configuration value).
/// </summary>
internal sealed record DeveloperOptions
{
    public static readonly DeveloperOptions None = new();

    public bool Menu { get; init; }

    public bool Reset { get; init; }

    public int AddCoins { get; init; }

    /// <summary>True: every ad fills; false: none; null: the network's own rate.</summary>
    public bool? AdFill { get; init; }

    /// <summary>Whether levels hold the garbage collector off while they play (the game's default).</summary>
    public bool HoldCollector { get; init; } = true;

    public IReadOnlyDictionary<string, string> RemoteOverrides { get; init; } = new Dictionary<string, string>();

    /// <summary>Reads the flags' values; adds a line to <paramref name="problems"/> for each one it does not understand.</summary>
    public static DeveloperOptions Parse(IEnumerable<string> values, List<string> problems)
    {
        var options = new DeveloperOptions();
        var remote = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var value in values)
        {
            var (name, argument) = value.IndexOf('=', StringComparison.Ordinal) is var at and >= 0 ? (value[..at], value[(at + 1)..]) : (value, null);
            switch (name)
            {
                case "menu" when argument is null:
                    options = options with { Menu = true };
                    break;
                case "reset" when argument is null:
                    options = options with { Reset = true };
                    break;
                case "coins" when int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var coins) && coins <= 1_000_000:
                    options = options with { AddCoins = coins };
                    break;
                case "ads" when argument is "fill" or "nofill" or "normal":
                    options = options with { AdFill = argument switch { "fill" => true, "nofill" => false, _ => null } };
                    break;
                case "collector" when argument is "held" or "usual":
                    options = options with { HoldCollector = argument == "held" };
                    break;
                default:
                    if (name.StartsWith("remote.", StringComparison.Ordinal) && name.Length > "remote.".Length && argument is not null)
                    {
                        remote[name["remote.".Length..]] = argument;
                        break;
                    }

                    problems.Add($"--dev {value}: expected menu, reset, coins=N (0 to 1000000), ads=fill|nofill|normal, collector=held|usual or remote.KEY=VALUE");
                    break;
            }
        }

        return options with { RemoteOverrides = remote };
    }
}
