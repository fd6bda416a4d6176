using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.UI;

namespace Slashfall.Services.Attribution;

/// <summary>
/// Asks the tracking question as a HUD panel over the game: a short explanation and two buttons,
/// "Share" and "Don't share". Game time stands still while it is up. The panel goes away with the
/// answer; the answer reaches the attribution service on the main thread, in the frame of the click.
/// </summary>
public sealed class HudTrackingConsentPrompt(Scene scene) : ITrackingConsentPrompt
{
    /// <summary>Name of the prompt's canvas object.</summary>
    public const string CanvasName = "Tracking consent";

    private const int PromptSortOrder = 1100;

    private static readonly Color CardColor = new(0.08f, 0.1f, 0.16f, 1f);
    private static readonly Color ButtonTextColor = new(0.12f, 0.08f, 0.05f);

    private GameObject? _canvas;

    public void Ask(Action<bool> answered)
    {
        if (_canvas.IsAlive())
        {
            return;
        }

        var canvas = scene.CreateObject(CanvasName);
        canvas.AddComponent<UiCanvas>().sortOrder = PromptSortOrder;
        canvas.AddComponent<PauseWhileShown>();

        // Built as the HUD's other cards are: an opaque rounded card over a shade that dims the whole
        // screen, its rows in a column that fits them, full-width buttons with room between them.
        var card = Add<UiPanel>(canvas.Transform, "Card");
        card.color = CardColor;
        card.shade = UiPanel.ModalShade;
        card.cornerRadius = 24f;
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 360));
        card.GameObject.AddComponent<UiModal>();
        var rows = card.GameObject.AddComponent<UiStack>();
        rows.spacing = 14f;
        rows.padding = 22f;
        rows.fitToRun = true;
        Label(card, "Title", "Share play data\nfor ad measurement?", 30f, new Vector2(420, 84), new Color(1f, 0.85f, 0.3f));
        Label(card, "Reason", "It tells us which ads brought you here.", 20f, new Vector2(420, 40), new Color(1f, 1f, 1f, 0.8f));
        Choice(card, "Don't share", false, answered, new Color(0.8f, 0.8f, 0.85f));
        Choice(card, "Share", true, answered, new Color(0.25f, 0.6f, 1f));
        _canvas = canvas;
    }

    private void Choice(UiPanel card, string label, bool allow, Action<bool> answered, Color color)
    {
        var button = Add<UiButton>(card.Transform, label);
        button.sizeDelta = new Vector2(380, 64);
        button.color = color;
        var text = Add<UiText>(button.Transform, "Label");
        text.Fill();
        text.text = label.ToUpperInvariant();
        text.fontSize = 28f;
        text.color = ButtonTextColor;
        button.Clicked += _ =>
        {
            if (!_canvas.IsAlive())
            {
                return;
            }

            scene.Destroy(_canvas);
            _canvas = null;
            answered(allow);
        };
    }

    private void Label(Component parent, string name, string text, float size, Vector2 box, Color color)
    {
        var label = Add<UiText>(parent.Transform, name);
        label.sizeDelta = box;
        label.text = text;
        label.fontSize = size;
        label.color = color;
    }

    private T Add<T>(Transform parent, string name)
        where T : Component, new() => scene.CreateObject(name, parent).AddComponent<T>();
}
