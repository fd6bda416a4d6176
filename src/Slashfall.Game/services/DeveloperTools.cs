using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Services;

/// <summary>
/// The developer menu's reach into the services: force the ad network to fill every request or
/// none, or give it back its own fill rate; <see cref="adFillText"/> and <see cref="remoteOverridesText"/>
/// say what is forced, for the menu to show.
/// </summary>
public sealed class DeveloperTools : Component
{
    [NonSerialized]
    public string adFillText = "ADS: NORMAL FILL";

    [NonSerialized]
    public string remoteOverridesText = "";

    public void ForceAdFill() => SetFill(true);

    public void ForceAdNoFill() => SetFill(false);

    public void NormalAdFill() => SetFill(null);

    /// <summary>Reads what is forced now into the two texts.</summary>
    public void Refresh()
    {
        var fill = GameServices.Current.AdFill?.ForcedFill;
        adFillText = fill switch
        {
            true => "ADS: ALWAYS FILL",
            false => "ADS: NEVER FILL",
            null => "ADS: NORMAL FILL",
        };
        remoteOverridesText = GameServices.Current.RemoteConfig is OverriddenRemoteConfig { Overrides.Count: > 0 } overridden
            ? "REMOTE: " + string.Join(", ", overridden.Overrides.Select(o => $"{o.Key}={o.Value}"))
            : "REMOTE: no overrides (--dev remote.KEY=VALUE)";
    }

    protected override void Start() => Refresh();

    private void SetFill(bool? fill)
    {
        if (GameServices.Current.AdFill is { } control)
        {
            control.ForcedFill = fill;
        }

        Refresh();
    }
}
