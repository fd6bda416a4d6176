/*
 * Checks what makes a UI button click and what a click sets off: code listeners, operations bound
 * by name, and a broadcast event. CreateButton builds a scene with one button bound to a Menu, and
 * attaches a trace to a memory stream. Tests then drive the button with Press and Release through
 * the host's input, or call UiHitTest.Click directly. The results are read from two places:
 * Menu.calls for the operations and Events for the broadcasts in the trace.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.StateMachines.Tracing;
using Slashfall.Engine.UI;

namespace Slashfall.Engine.Tests.UI;

public sealed class UiButtonTests
{
    /// <summary>A component whose public operations the buttons' bindings call by name.</summary>
    private sealed class Menu : Component
    {
        /// <summary>
        /// Keeps the calls in the order they ran, so one list comparison checks both which
        /// operations ran and their sequence.
        /// </summary>
        public List<string> calls = [];

        public void Retry() => calls.Add("Retry");

        public void Quit() => calls.Add("Quit");
    }

    /// <summary>
    /// Builds a centred button covering x 170 to 370 and y 440 to 520, with Retry already bound.
    /// The closing frame draws it, so that a pointer event in the next frame can find it.
    /// </summary>
    private static (HeadlessHost Host, UiButton Button, Menu Menu, MemoryStream Trace) CreateButton()
    {
        var host = new HeadlessHost();
        var menu = host.Scene.CreateObject("GameManager").AddComponent<Menu>();
        var button = host.Scene.CreateObject("play").AddComponent<UiButton>();
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        button.EventName = "PLAY PRESSED";
        button.onClick.bindings.Add(new SceneEventBinding { target = menu, method = nameof(Menu.Retry) });
        var label = host.Scene.CreateObject("label", button.Transform).AddComponent<UiText>();
        label.Fill();
        // The label fills the button and takes pointer hits itself, so a press lands on the label
        // and has to be passed up to its parent button to count.
        label.raycastTarget = true;
        var trace = new MemoryStream();
        FsmTrace.Attach(host.Scene, new FsmTrace(trace));
        host.Step();
        return (host, button, menu, trace);
    }

    /// <summary>
    /// Reads the trace as one JSON object per line and keeps those of kind "event", giving strings
    /// such as "broadcast PLAY PRESSED from play". ToArray copies the bytes written so far whatever
    /// the stream's position, so reading does not disturb later writes.
    /// </summary>
    private static List<string> Events(MemoryStream trace) =>
        [.. Encoding.UTF8.GetString(trace.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "event")
            .Select(e => $"{e.GetProperty("target").GetString()} {e.GetProperty("event").GetString()} from {e.GetProperty("sender").GetString()}")];

    /// <summary>
    /// Runs one frame with the button held and leaves it held, so a test can look at the pressed
    /// state or release somewhere else.
    /// </summary>
    private static void Press(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.PrimaryDown = true;
        host.Step();
    }

    private static void Release(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.PrimaryDown = false;
        host.Step();
    }

    [Fact]
    public void PressAndReleaseOverTheButton_Clicks_EvenWhenTheLabelIsHit()
    {
        var (host, button, menu, trace) = CreateButton();
        var clicks = 0;
        button.Clicked += _ => clicks++;

        Press(host, new Vector2(270f, 480f));
        Assert.Equal(UiButtonState.Pressed, button.State);
        // The release is 5 pixels away from the press on both axes but still over the button,
        // which is enough for a click.
        Release(host, new Vector2(275f, 485f));

        Assert.Equal(1, clicks);
        Assert.Equal(["Retry"], menu.calls);
        Assert.Equal(["broadcast PLAY PRESSED from play"], Events(trace));
    }

    /// <summary>
    /// The first case presses inside and releases outside, the second the reverse; a click needs
    /// both ends over the button.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 10f, 10f)]
    [InlineData(10f, 10f, 270f, 480f)]
    public void PressOrReleaseOutside_DoesNotClick(float pressX, float pressY, float releaseX, float releaseY)
    {
        var (host, _, menu, trace) = CreateButton();

        Press(host, new Vector2(pressX, pressY));
        Release(host, new Vector2(releaseX, releaseY));

        Assert.Empty(menu.calls);
        Assert.Empty(Events(trace));
    }

    [Fact]
    public void Touch_BeganAndEndedOverTheButton_Clicks()
    {
        var (host, _, menu, _) = CreateButton();
        var at = new Vector2(270f, 480f);

        host.Input.Touches.Add(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        host.Step();
        // Replaces the touch in place under the same id 0, so the end is matched with the touch
        // that began.
        host.Input.Touches[0] = new Touch(0, at, Vector2.Zero, TouchPhase.Ended);
        host.Step();

        Assert.Equal(["Retry"], menu.calls);
    }

    [Fact]
    public void Click_RunsCodeListenersThenBoundOperationsInOrderThenTheEvent()
    {
        var (_, button, menu, trace) = CreateButton();
        button.onClick.bindings.Add(new SceneEventBinding { target = menu, method = nameof(Menu.Quit) });
        // The listener is added last and writes to the same list as the bound operations, so
        // finding it first shows that listeners run ahead of bindings.
        button.Clicked += _ => menu.calls.Add("listener");

        Assert.True(UiHitTest.Click(button));

        Assert.Equal(["listener", "Retry", "Quit"], menu.calls);
        Assert.Equal(["broadcast PLAY PRESSED from play"], Events(trace));
    }

    [Fact]
    public void Click_FailingOperation_IsLoggedAndTheRestStillRuns()
    {
        var (_, button, menu, trace) = CreateButton();
        // Two separate failures are set up, a listener that throws and a binding to a method Menu
        // lacks. Neither may stop Retry or the broadcast, and both must reach the log.
        button.Clicked += _ => throw new InvalidOperationException("listener broke");
        button.onClick.bindings.Add(new SceneEventBinding { target = menu, method = "NoSuchOperation" });
        using var sink = new CapturedLog();
        UiHitTest.Click(button);

        Assert.Equal(["Retry"], menu.calls);
        Assert.Equal(["broadcast PLAY PRESSED from play"], Events(trace));
        Assert.Contains(sink.Entries, e => e.Message.StartsWith("Button 'play': click listener failed", StringComparison.Ordinal));
        Assert.Contains(sink.Entries, e => e.Message.Contains("no public operation NoSuchOperation()", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("disabled")]
    [InlineData("not interactable")]
    public void Button_HiddenDisabledOrNotInteractable_IgnoresClicks(string how)
    {
        var (host, button, menu, trace) = CreateButton();
        switch (how)
        {
            case "hidden": button.GameObject.SetActive(false); break;
            case "disabled": button.Enabled = false; break;
            default: button.interactable = false; break;
        }

        // Lets the change take effect before the pointer arrives, so the press meets the button in
        // its new state.
        host.Step();
        Press(host, new Vector2(270f, 480f));
        Release(host, new Vector2(270f, 480f));

        // The direct call is refused as well, so the rule does not depend on the pointer missing
        // the button.
        Assert.False(UiHitTest.Click(button));
        Assert.Empty(menu.calls);
        Assert.Empty(Events(trace));
    }

    [Fact]
    public void PanelOverTheButton_CatchesThePointerFirst()
    {
        var (host, button, menu, _) = CreateButton();
        var cover = host.Scene.CreateObject("cover").AddComponent<UiPanel>();
        cover.Fill();
        // This point lies on the cover but far from the button, so PointerOverUi can be true only
        // because of the cover.
        host.Input.PointerPosition = new Vector2(10f, 10f);
        host.RunFrames(2); // the pointer meets what was drawn: the cover shows from the end of its first frame

        Assert.Null(UiHitTest.ButtonAt(host.Scene, new Vector2(270f, 480f)));
        Assert.True(UiSystem.Of(host.Scene).PointerOverUi);

        // The cover is still drawn on top but no longer takes hits, so the same point now reaches
        // the button beneath.
        cover.raycastTarget = false;
        host.Step();
        Assert.Same(button, UiHitTest.ButtonAt(host.Scene, new Vector2(270f, 480f)));
        Assert.Empty(menu.calls);
    }
}
