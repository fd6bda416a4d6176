/*
 * Follows the quality choice both ways between the stored settings and the tabs. A value is stored
 * before the settings screen opens and the selected tab is read; then a click on High must write
 * "high" back under the same key.
 */
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

/// <summary>The quality row of the settings screen, in the first level's HUD.</summary>
[Collection(BladeCollection.Name)]
public sealed class QualitySettingTests
{
    [Theory]
    [InlineData(null, "Auto")]
    [InlineData("low", "Low")]
    [InlineData("ultra", "Auto")]
    public void OpeningSettings_ShowsTheStoredChoice_AndATabClickStoresItsOwn(string? stored, string shownTab)
    {
        using var level = new FirstLevel();
        var settings = GameServices.Current.Settings;
        if (stored is not null)
        {
            // Has to precede the broadcast, as the tab is chosen from what is stored when the
            // screen opens. With null the key is not written here, and an unknown value such as
            // "ultra" also shows Auto.
            settings.SetString(QualitySetting.Key, stored);
        }

        level.Run(5);
        FsmSystem.Of(level.Scene).Broadcast("SETTINGS");
        level.Run(3);

        var row = level.Scene.Find("HUD")!.FindPath("Settings/Quality")!;
        Assert.True(row.ActiveInHierarchy);
        var tabs = row.GetComponent<UiTabs>()!;
        Assert.Equal(shownTab, tabs.tabs[tabs.selected]!.Name);

        Assert.True(UiHitTest.Click(row.FindChild("High")!.GetComponent<UiButton>()!));
        level.Run(3);

        Assert.Equal("high", settings.GetString(QualitySetting.Key, ""));
        Assert.Empty(level.Errors);
    }
}
