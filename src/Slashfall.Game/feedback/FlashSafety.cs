using Slashfall.Game.Platform;

namespace Slashfall.Game.Feedback;

/// <summary>
/// The player's "reduce flashes" choice, read in one place: everything that would light up the
/// screen at once (a cut half's white flash, a laser beam snapping on, an explosion's fire) asks here first.
/// </summary>
public static class FlashSafety
{
    /// <summary>The stored setting: 1 while the player wants fewer flashes.</summary>
    public const string ReduceFlashesKey = "settings_reduce_flashes";

    /// <summary>True while the player asked for fewer flashes.</summary>
    public static bool ReduceFlashes => GameServices.Current.Settings.GetInt(ReduceFlashesKey, 0) != 0;
}
