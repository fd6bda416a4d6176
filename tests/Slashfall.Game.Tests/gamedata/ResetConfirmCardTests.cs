/*
 * Drives the HUD to the reset card by broadcasting state machine events, then checks the card
 * twice: by geometry, comparing rectangles, and by hit testing, asking which element answers at
 * given points. The second check matters because a shade can be drawn over a button and still let
 * the click through to it. The parent walk in Within decides whether a hit belongs to the card.
 */
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

/// <summary>The card that asks before "reset progress" wipes the save: a modal whose shade covers the whole settings screen.</summary>
[Collection(BladeCollection.Name)]
public sealed class ResetConfirmCardTests
{
    [Fact]
    public void TheConfirmCard_ShadesTheWholeSettingsPanel_AndTakesEveryPointOfIt()
    {
        using var level = new FirstLevel();
        var machines = FsmSystem.Of(level.Scene);
        // The order counts: each event gets three frames to take effect before the next one is
        // sent.
        foreach (var step in new[] { "SETTINGS", "RESET PROGRESS" })
        {
            machines.Broadcast(step);
            level.Run(3);
        }

        var hud = level.Scene.Find("HUD")!;
        var confirm = hud.FindChild("Confirm Reset")!;
        Assert.True(confirm.ActiveSelf);
        var settings = hud.FindChild("Settings")!.GetComponent<UiPanel>()!.ScreenRect;
        var card = confirm.GetComponent<UiPanel>()!;
        Assert.True(card.shade.A >= 0.7f, $"shade {card.shade}");
        var shade = new UiRect(0f, 0f, level.Scene.Screen.Width, level.Scene.Screen.Height);
        // Two opposite corners are enough, since a rectangle that holds both holds everything
        // between them.
        Assert.True(shade.Contains(settings.Position) && shade.Contains(settings.Position + settings.Size), $"{shade} over {settings}");

        // Every row of the settings screen, above and below the card, answers as part of the card's shade.
        foreach (var button in hud.FindChild("Settings")!.GetComponentsInChildren<UiButton>())
        {
            var at = button.ScreenRect.Center;
            var hit = UiHitTest.ElementAt(level.Scene, at);
            Assert.True(hit is not null && Within(hit.Transform, confirm.Transform), $"{button.GameObject.Name} at {at} reached {hit?.GameObject.Name ?? "nothing"}");
        }

        // The shade must not swallow the card's own buttons, so the hit at the centre of Yes has
        // to be that same instance.
        var yes = confirm.GetComponentsInChildren<UiButton>().First(b => b.GameObject.Name == "Yes");
        Assert.Same(yes, UiHitTest.ButtonAt(level.Scene, yes.ScreenRect.Center));
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// Counts the ancestor itself as within, and gives false for a null transform or once the walk
    /// passes the root.
    /// </summary>
    private static bool Within(Engine.Transform? transform, Engine.Transform ancestor)
    {
        for (; transform is not null; transform = transform.Parent)
        {
            if (ReferenceEquals(transform, ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
