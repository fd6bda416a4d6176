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
        var shade = Add<UiPanel>(canvas.Transform, "Shade");
        shade.color = new Color(0f, 0f, 0f, 0.6f);
        shade.Fill();
        var card = Add<UiPanel>(shade.Transform, "Card");
        // The look of the game's other panels: a dark rounded card, a bright title, rounded buttons with room between them.
        card.color = new Color(0.08f, 0.1f, 0.16f, 0.95f);
        card.cornerRadius = 24f;
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 360));
        Label(card, "Title", "Share play data for ad measurement?", 26f, new Vector2(0.5f, 0.2f), new Vector2(450, 110), new Color(1f, 0.85f, 0.3f));
        Label(card, "Reason", "It tells us which ads brought you here.", 20f, new Vector2(0.5f, 0.45f), new Vector2(450, 70), new Color(0.85f, 0.87f, 0.92f));
        Choice(card, "Don't share", new Vector2(0.5f, 0.68f), false, answered, new Color(0.78f, 0.8f, 0.85f));
        Choice(card, "Share", new Vector2(0.5f, 0.88f), true, answered, new Color(0.25f, 0.6f, 1f));
        _canvas = canvas;
    }

    private void Choice(UiPanel card, string label, Vector2 anchor, bool allow, Action<bool> answered, Color color)
    {
        var button = Add<UiButton>(card.Transform, label);
        button.Place(anchor, Vector2.Zero, new Vector2(380, 56));
        button.color = color;
        Label(button, "Label", label, 22f, new Vector2(0.5f, 0.5f), new Vector2(380, 56), new Color(0.05f, 0.08f, 0.15f));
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

    private void Label(Component parent, string name, string text, float size, Vector2 anchor, Vector2 box, Color? color = null)
    {
        var label = Add<UiText>(parent.Transform, name);
        label.Place(anchor, Vector2.Zero, box);
        label.text = text;
        label.fontSize = size;
        label.color = color ?? new Color(0.1f, 0.1f, 0.12f);
    }

    private T Add<T>(Transform parent, string name)
        where T : Component, new() => scene.CreateObject(name, parent).AddComponent<T>();
}
