/*
 * Draws simulated ads as canvases in the scene and reports what the player does through the
 * FullscreenAdSession it is given. PresentFullscreen builds the view and keeps its session, end
 * time and labels; AfterLateUpdate then refreshes the labels, and the close button tells the
 * session whether the countdown had run out. The end of the countdown changes only the labels: the
 * ad stays up until it is closed or another one replaces it. Rectangle views, kept by ad unit id,
 * and the single debugger panel are independent of that state.
 */
using System.Globalization;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.UI;
using Slashfall.Game.Platform;

namespace Slashfall.Services.Ads;

/// <summary>
/// Shows simulated ads as HUD panels over the game: a full-screen ad with a countdown, a
/// "learn more" button (the click) and a close button (closing before the countdown ends forfeits
/// the reward); the medium rectangle as a 300 x 250 panel at the bottom centre; the debugger as a
/// list panel. The countdown runs on real time, so slow motion does not stretch it.
/// </summary>
public sealed class HudAdPresenter : IAdPresenter, ISceneSystem
{
    private const int AdSortOrder = 1000;
    private readonly Scene _scene;
    private readonly Dictionary<string, GameObject> _views = [];
    private GameObject? _fullscreen;
    private UiText? _countdown;
    private UiText? _closeLabel;
    private FullscreenAdSession? _session;
    /// <summary>
    /// A moment on the scene's unscaled clock, not a duration; it has meaning only while _session
    /// is set.
    /// </summary>
    private double _endsAt;
    private GameObject? _debugger;

    public HudAdPresenter(Scene scene) => _scene = scene;

    public int Order => 210;

    /// <summary>True while a full-screen ad is on the screen (the game's sound steps back).</summary>
    public bool ShowingFullscreen => _session is not null;

    public void PresentFullscreen(FullscreenAdSession session)
    {
        // Runs before the fields are overwritten, since the old canvas could no longer be found
        // and destroyed afterwards.
        CloseFullscreenView();
        _session = session;
        _endsAt = _scene.Time.UnscaledTime + session.CountdownSeconds;

        var canvas = Canvas("Ad (full screen)");
        var backdrop = Panel(canvas, "Backdrop", new Color(0.05f, 0.05f, 0.08f, 0.96f));
        backdrop.Fill();
        Text(backdrop, "Title", "Advertisement", 40f, new Vector2(0.5f, 0.22f), new Vector2(480, 60));
        Text(backdrop, "Network", session.Info.NetworkName, 26f, new Vector2(0.5f, 0.3f), new Vector2(480, 40));
        _countdown = Text(backdrop, "Countdown", string.Empty, 30f, new Vector2(0.5f, 0.45f), new Vector2(480, 50));

        var learnMore = Button(backdrop, "Learn more", new Vector2(0.5f, 0.6f), new Vector2(300, 80), new Color(0.2f, 0.55f, 0.95f));
        learnMore.Clicked += _ => _session?.Click();
        var close = Button(backdrop, "Close", new Vector2(0.88f, 0.06f), new Vector2(110, 60), new Color(0.4f, 0.4f, 0.45f));
        // Button creates its caption as a child text; it is kept so that UpdateCountdown can
        // switch it between "Skip" and "Close".
        _closeLabel = close.GetComponentInChildren<UiText>();
        close.Clicked += _ => CloseByPlayer();
        _fullscreen = canvas;
        // Fills in the countdown and the button caption now, instead of leaving the first text
        // empty until the next AfterLateUpdate.
        UpdateCountdown();
    }

    public void ShowView(string adUnitId, AdViewPosition position, int width, int height)
    {
        // A unit already on screen keeps its panel, position and size; HideView must come first
        // for new ones to take effect.
        if (_views.ContainsKey(adUnitId))
        {
            return;
        }

        var canvas = Canvas("Ad view " + adUnitId);
        // The anchor's y runs from 0 at the top to 1 at the bottom; any position not named here
        // goes to the bottom centre.
        var anchor = position switch
        {
            AdViewPosition.TopCenter => new Vector2(0.5f, 0f),
            AdViewPosition.Centered => new Vector2(0.5f, 0.5f),
            _ => new Vector2(0.5f, 1f),
        };
        var panel = Panel(canvas, "Medium rectangle", new Color(0.92f, 0.92f, 0.95f, 1f));
        panel.Place(anchor, Vector2.Zero, new Vector2(width, height));
        Text(panel, "Label", "Ad  300 x 250", 24f, new Vector2(0.5f, 0.5f), new Vector2(width, 40), Color.Black);
        _views[adUnitId] = canvas;
    }

    public void HideView(string adUnitId)
    {
        if (_views.Remove(adUnitId, out var canvas))
        {
            _scene.Destroy(canvas);
        }
    }

    public void ShowDebugger(IReadOnlyList<string> lines)
    {
        if (_debugger.IsAlive())
        {
            _scene.Destroy(_debugger);
        }

        var canvas = Canvas("Mediation debugger");
        var panel = Panel(canvas, "Panel", new Color(0.1f, 0.1f, 0.1f, 0.92f));
        panel.Fill(30f);
        Text(panel, "Heading", "Mediation debugger", 30f, new Vector2(0.5f, 0.06f), new Vector2(440, 44));
        Text(panel, "Lines", string.Join('\n', lines), 20f, new Vector2(0.5f, 0.5f), new Vector2(440, 600));
        var close = Button(panel, "Close", new Vector2(0.5f, 0.93f), new Vector2(200, 60), new Color(0.4f, 0.4f, 0.45f));
        // The handler reads _debugger when clicked, not when attached, so assigning the field
        // after this still works.
        close.Clicked += _ =>
        {
            _scene.Destroy(_debugger);
            _debugger = null;
        };
        _debugger = canvas;
    }

    void ISceneSystem.AfterLateUpdate() => UpdateCountdown();

    private void UpdateCountdown()
    {
        if (_session is null || _countdown is null)
        {
            return;
        }

        // Clamped at zero and rounded up for display: an ad presented at 12.0 with a 5 second
        // countdown ends at 17.0, so at 14.3 the 2.7 seconds left read "Reward in 3".
        var left = Math.Max(0, _endsAt - _scene.Time.UnscaledTime);
        var text = left > 0
            ? "Reward in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture)
            : "Reward earned";
        // This runs every frame while the wording changes about once a second, so an unchanged
        // text is not assigned again.
        if (_countdown.text != text)
        {
            _countdown.text = text;
        }

        if (_closeLabel is not null)
        {
            _closeLabel.text = left > 0 ? "Skip" : "Close";
        }
    }

    private void CloseByPlayer()
    {
        // The session is copied because CloseFullscreenView clears the field. The view goes before
        // the session is told, since the closed callback may present another ad at once, and
        // clearing afterwards would tear down that new one.
        var session = _session;
        // Agrees with the label: from the moment it can read "Reward earned", closing counts as
        // watched to the end.
        var watched = _scene.Time.UnscaledTime >= _endsAt;
        CloseFullscreenView();
        session?.Close(watched);
    }

    private void CloseFullscreenView()
    {
        if (_fullscreen.IsAlive())
        {
            _scene.Destroy(_fullscreen);
        }

        _fullscreen = null;
        _countdown = null;
        _closeLabel = null;
        _session = null;
    }

    private GameObject Canvas(string name)
    {
        var obj = _scene.CreateObject(name);
        obj.AddComponent<UiCanvas>().sortOrder = AdSortOrder;
        return obj;
    }

    private UiPanel Panel(GameObject parent, string name, Color color)
    {
        var panel = _scene.CreateObject(name, parent.Transform).AddComponent<UiPanel>();
        panel.color = color;
        return panel;
    }

    private UiText Text(Component parent, string name, string text, float size, Vector2 anchor, Vector2 box, Color? color = null)
    {
        var label = _scene.CreateObject(name, parent.Transform).AddComponent<UiText>();
        label.Place(anchor, Vector2.Zero, box, new Vector2(0.5f, 0.5f));
        label.text = text;
        label.fontSize = size;
        label.color = color ?? Color.White;
        return label;
    }

    /// <summary>
    /// The label serves both as the object's name and as the caption, which gets a box the size of
    /// the button.
    /// </summary>
    private UiButton Button(Component parent, string label, Vector2 anchor, Vector2 size, Color color)
    {
        var button = _scene.CreateObject(label, parent.Transform).AddComponent<UiButton>();
        button.Place(anchor, Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        button.color = color;
        Text(button, "Label", label, 26f, new Vector2(0.5f, 0.5f), size);
        return button;
    }
}
