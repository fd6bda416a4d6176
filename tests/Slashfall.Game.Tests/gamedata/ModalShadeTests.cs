/*
 * Checks that an open card both darkens the HUD behind it and keeps the pointer from it. One test
 * reads the panel colours of the modals placed directly under the HUD without opening them. The
 * other opens the settings card by broadcast and probes the title's buttons through UiHitTest.
 */
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

/// <summary>Every modal card of the HUD dims the whole screen behind it, so nothing of the screen under it reads through.</summary>
[Collection(BladeCollection.Name)]
public sealed class ModalShadeTests
{
    /// <summary>As dark as the reset card's shade, the first modal built this way.</summary>
    private const float ShadeAlpha = 0.7f;

    [Fact]
    public void EveryHudModal_ShadesTheWholeScreen_EitherAsAFullScreenPanelOrWithItsShade()
    {
        using var level = new FirstLevel();
        var hud = level.Scene.Find("HUD")!;
        var modals = hud.Transform.Children.Select(c => c.GameObject).Where(g => g.GetComponent<UiModal>() is not null).ToList();
        // Keeps the loop below from passing on an empty list.
        Assert.Contains(modals, m => m.Name == "Gift");
        foreach (var modal in modals)
        {
            var panel = modal.GetComponent<UiPanel>()!;
            // A panel anchored to both corners with no extra size covers its parent, so its own
            // colour does the dimming; a smaller card must have a shade.
            var fullScreen = panel.anchorMin == System.Numerics.Vector2.Zero && panel.anchorMax == System.Numerics.Vector2.One && panel.sizeDelta == System.Numerics.Vector2.Zero;
            var alpha = fullScreen ? panel.color.A : panel.shade.A;
            Assert.True(alpha >= ShadeAlpha, $"{modal.Name}: shade alpha {alpha}");
        }
    }

    [Fact]
    public void TheSettingsCardOpenedOnTheTitle_TakesThePointerFromEveryTitleButton()
    {
        const string step = "SETTINGS", card = "Settings";
        using var level = new FirstLevel();
        level.Run(3);
        FsmSystem.Of(level.Scene).Broadcast(step);
        level.Run(3);

        var hud = level.Scene.Find("HUD")!;
        Assert.True(hud.FindChild(card)!.ActiveSelf, card);
        Assert.True(hud.FindChild(card)!.GetComponent<UiPanel>()!.shade.A >= ShadeAlpha);
        foreach (var button in hud.FindChild("Title")!.GetComponentsInChildren<UiButton>())
        {
            // Centres under the card itself are skipped, since a button of the card may rightly
            // answer there. Elsewhere only the shade can stop the hit.
            if (button.IsActiveAndEnabled && !hud.FindChild(card)!.GetComponent<UiPanel>()!.ScreenRect.Contains(button.ScreenRect.Center))
            {
                Assert.Null(UiHitTest.ButtonAt(level.Scene, button.ScreenRect.Center));
            }
        }

        Assert.Empty(level.Errors);
    }
}
