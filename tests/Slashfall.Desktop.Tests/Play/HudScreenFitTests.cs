/*
 * Lays out the HUD screens at two window sizes and measures the resulting rectangles. A
 * GameSession brings the game to its title, then the test switches screens on by hand, one at a
 * time, and runs the layout itself. Inside, Overlap and Nested judge the rectangles, and the
 * faults are collected so that one failure reports them all.
 */
using Slashfall.Engine;
using Slashfall.Engine.UI;
using Slashfall.Game.Platform;
using Slashfall.Services.Ads;

namespace Slashfall.Desktop.Tests.Play;

/// <summary>
/// Every screen of the game's HUD laid out in a portrait and a landscape window: each screen shown
/// alone, its rows stay inside the window and no two of its buttons lie over each other; the
/// screens that end a level leave their buttons clear of the ad rectangle at the bottom.
/// </summary>
[Collection(Window.WindowCollection.Name)]
public sealed class HudScreenFitTests : IDisposable
{
    private static readonly string[] Screens = ["Title", "Complete", "Fail", "Pause", "Rate", "Gift", "Settings", "Confirm Reset", "Skins"];
    private static readonly string[] UnderTheAdRectangle = ["Complete", "Fail"];

    private readonly string _data = Directory.CreateTempSubdirectory("slashfall-hudfit-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void EveryScreen_FitsTheWindow_WithNoButtonOverAnother(int width, int height)
    {
        using var game = new GameSession(_data);
        Assert.True(game.RunUntil(() => game.State == "Title", 60));
        var hud = game.Scene.Find("HUD")!;
        game.Scene.Screen.Width = width;
        game.Scene.Screen.Height = height;
        var window = new UiRect(0f, 0f, width, height);
        // A headless run closes its ads unseen: the window's presenter draws the rectangle here.
        new HudAdPresenter(game.Scene).ShowView("layout", AdViewPosition.BottomCenter, 300, 250);
        // The view is looked up by the "layout" id passed to ShowView, so the two strings must
        // stay in step.
        var adRectangle = game.Scene.Find("Ad view layout")!.FindChild("Medium rectangle")!.GetComponent<UiElement>()!;

        var problems = new List<string>();
        foreach (var name in Screens)
        {
            var shown = hud.FindChild(name);
            Assert.True(shown is not null, $"the HUD has no '{name}' screen");
            foreach (var other in Screens)
            {
                // Screens are switched directly, not through the game's flow. No frame is stepped
                // after this, so the flow gets no turn to switch them back.
                hud.FindChild(other)!.SetActive(other == name);
            }

            // Without a frame step the rectangles would still be those of the previous screen and
            // size, so the layout is run before any is read.
            UiSystem.Of(game.Scene).Layout();
            // Hidden and clipped elements are left out, as they may lie outside the window without
            // being seen there.
            var elements = shown!.GetComponentsInChildren<UiElement>().Where(e => e.IsActiveAndEnabled && !e.Clipped).ToList();
            problems.AddRange(elements.Where(e => !Inside(e.ScreenRect, window)).Select(e => $"{name}: '{e.Name}' at {e.ScreenRect} is outside the {width}x{height} window"));

            var buttons = elements.OfType<UiButton>().ToList();
            if (UnderTheAdRectangle.Contains(name))
            {
                problems.AddRange(buttons.Where(b => Overlap(b.ScreenRect, adRectangle.ScreenRect)).Select(b => $"{name}: button '{b.Name}' {b.ScreenRect} lies under the ad at {adRectangle.ScreenRect}"));
            }

            for (var i = 0; i < buttons.Count; i++)
            {
                // Starting at i + 1 compares each pair once and never a button with itself.
                for (var j = i + 1; j < buttons.Count; j++)
                {
                    if (Overlap(buttons[i].ScreenRect, buttons[j].ScreenRect) && !Nested(buttons[i], buttons[j]))
                    {
                        problems.Add($"{name}: buttons '{buttons[i].Name}' {buttons[i].ScreenRect} and '{buttons[j].Name}' {buttons[j].ScreenRect} overlap");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// Allows half a unit for rounding: in a window 540 wide a right edge at 540.4 passes and one
    /// at 540.6 does not.
    /// </summary>
    private static bool Inside(UiRect r, UiRect window) =>
        r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.Right <= window.Right + 0.5f && r.Bottom <= window.Bottom + 0.5f;

    /// <summary>
    /// Rectangles must share more than half a unit on both axes. With a right edge at 100, a
    /// neighbour starting at 99.6 only touches, while one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    /// <summary>
    /// A button placed inside another covers it by design, so such a pair is not reported,
    /// whichever of the two is the parent.
    /// </summary>
    private static bool Nested(Component a, Component b) => a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);
}
