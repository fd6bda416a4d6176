using Slashfall.Engine;
using Slashfall.Engine.UI;
using Slashfall.Game.Platform;

namespace Slashfall.Game.GameData;

/// <summary>
/// The quality row of the settings screen: three tabs (auto, high, low) over the stored setting
/// "settings_quality", which the renderer reads. <see cref="Refresh"/> shows what is stored;
/// <see cref="Store"/> keeps the tab the player picked. Anything else stored there shows as auto.
/// </summary>
public sealed class QualitySetting : Component
{
    /// <summary>The stored setting: "auto" (the default), "high" or "low".</summary>
    public const string Key = "settings_quality";

    /// <summary>The choices in the order of the row's tabs.</summary>
    public static readonly string[] Choices = ["auto", "high", "low"];

    /// <summary>The row's tabs, one per choice, in the order of <see cref="Choices"/>.</summary>
    public UiTabs? tabs;

    /// <summary>The index in <see cref="Choices"/> of what is stored now.</summary>
    public static int StoredIndex() => Math.Max(0, Array.IndexOf(Choices, GameServices.Current.Settings.GetString(Key, Choices[0])));

    /// <summary>Shows the stored choice on the tabs.</summary>
    public void Refresh() => tabs?.Select(StoredIndex());

    /// <summary>Stores the choice of the selected tab.</summary>
    public void Store()
    {
        if (tabs is null)
        {
            return;
        }

        var index = Math.Clamp(tabs.selected, 0, Choices.Length - 1);
        GameServices.Current.Settings.SetString(Key, Choices[index]);
    }
}
