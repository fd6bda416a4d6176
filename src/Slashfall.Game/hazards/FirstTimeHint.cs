using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Hazards;

/// <summary>
/// An on-screen hint that shows how the blade beats a hazard, the first time the player meets it:
/// when the object becomes active and the stored setting <see cref="seenKey"/> is not yet set, it
/// stays up for <see cref="seconds"/> and the key is stored; on later plays it hides at once.
/// </summary>
public sealed class FirstTimeHint : Component
{
    /// <summary>Stored setting that remembers the hint was shown (1 once shown).</summary>
    public string seenKey = "";

    /// <summary>How long the hint stays up.</summary>
    public float seconds = 4f;

    protected override void OnEnable()
    {
        var settings = GameServices.Current.Settings;
        if (seenKey.Length > 0 && settings.GetInt(seenKey, 0) != 0)
        {
            GameObject.SetActive(false);
            return;
        }

        if (seenKey.Length > 0)
        {
            settings.SetInt(seenKey, 1);
        }

        Invoke(Hide, seconds);
    }

    private void Hide() => GameObject.SetActive(false);
}
