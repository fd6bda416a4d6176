/*
 * Exercises the widgets that arrange, clip or react: stacks, safe area, scroll list, tabs, toggle,
 * slider and modals. Add creates an element of a known size, while Key and Click each play a full
 * press and release through the host's input. Tests about pure placement call UiSystem.Layout on a
 * bare Scene; those needing input or several frames use a HeadlessHost and step it. Positions are
 * checked in pixels of a 540 x 960 screen, so the expected numbers follow from the sizes given in
 * the test.
 */
using System.Numerics;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.UI;

namespace Slashfall.Engine.Tests.UI;

/// <summary>Layout containers, safe margins, scrolling lists, tabs, toggles, sliders, modals and keyboard navigation.</summary>
public sealed class UiWidgetTests
{
    /// <summary>
    /// Sets the size but leaves anchors and position at their defaults; tests that need an exact
    /// spot call Place afterwards, which replaces this size.
    /// </summary>
    private static T Add<T>(Scene scene, string name, Transform? parent = null, Vector2? size = null)
        where T : UiElement, new()
    {
        var element = scene.CreateObject(name, parent).AddComponent<T>();
        element.sizeDelta = size ?? new Vector2(100f, 40f);
        return element;
    }

    /// <summary>
    /// Holds the key for one frame and frees it for the next, so that repeated calls count as
    /// separate presses. The method hides the Key type's name inside this class, which is why
    /// callers write Engine.Key.
    /// </summary>
    private static void Key(HeadlessHost host, Key key)
    {
        host.Input.KeysHeld.Add(key);
        host.Step();
        host.Input.KeysHeld.Remove(key);
        host.Step();
    }

    /// <summary>
    /// Presses and releases at the same point in two frames, since a click is completed by the
    /// release.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.Input.PointerPosition = at;
        host.Input.PrimaryDown = true;
        host.Step();
        host.Input.PrimaryDown = false;
        host.Step();
    }

    /// <summary>
    /// The box starts at (0, 100) with padding 10, so its content starts at (10, 110). A centred
    /// column puts a 100 wide child at 10 + (520 - 100) / 2 = 220, and the second one 40 + 10
    /// further down, at 160. In a row the second moves right instead, by 100 + 10 to 120.
    /// </summary>
    [Theory]
    [InlineData(UiStackDirection.Column, UiStackAlignment.Center, 220f, 110f, 220f, 160f)]
    [InlineData(UiStackDirection.Column, UiStackAlignment.Start, 10f, 110f, 10f, 160f)]
    [InlineData(UiStackDirection.Row, UiStackAlignment.Start, 10f, 110f, 120f, 110f)]
    public void Stack_LinesUpVisibleChildren_WithSpacingAndPadding(UiStackDirection direction, UiStackAlignment across, float x1, float y1, float x2, float y2)
    {
        var scene = new Scene();
        var box = Add<UiPanel>(scene, "box", size: new Vector2(540f, 400f));
        box.Place(Vector2.Zero, new Vector2(0f, 100f), new Vector2(540f, 400f), Vector2.Zero);
        var stack = box.GameObject.AddComponent<UiStack>();
        (stack.direction, stack.childAlignment, stack.spacing, stack.padding) = (direction, across, 10f, 10f);
        var a = Add<UiButton>(scene, "a", box.Transform);
        var hidden = Add<UiButton>(scene, "hidden", box.Transform);
        // Sits between the two visible buttons; if it still took up room, b would land one slot
        // further along.
        hidden.GameObject.SetActive(false);
        var b = Add<UiButton>(scene, "b", box.Transform);

        UiSystem.Of(scene).Layout();

        Assert.Equal(new UiRect(x1, y1, 100f, 40f), a.ScreenRect);
        Assert.Equal(new UiRect(x2, y2, 100f, 40f), b.ScreenRect);
    }

    [Fact]
    public void FittedStack_ClosesUpWhenAButtonHides_AndGrowsBackWhenItShows()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var panel = Add<UiPanel>(scene, "panel", size: new Vector2(300f, 999f));
        // The height of 999 is a placeholder that the fitted stack replaces with the length of its
        // content; the width of 300 is kept.
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 999f), new Vector2(0.5f, 0.5f));
        var stack = panel.GameObject.AddComponent<UiStack>();
        (stack.spacing, stack.padding, stack.fitToRun) = (10f, 20f, true);
        var title = Add<UiText>(scene, "title", panel.Transform, new Vector2(280f, 60f));
        var offer = Add<UiButton>(scene, "offer", panel.Transform, new Vector2(200f, 70f));

        // A row of its own that is only as tall as its one button while that shows.
        var row = Add<UiPanel>(scene, "row", panel.Transform, Vector2.Zero);
        var rowStack = row.GameObject.AddComponent<UiStack>();
        (rowStack.spacing, rowStack.fitToRun) = (0f, true);
        var rowButton = Add<UiButton>(scene, "row button", row.Transform, new Vector2(200f, 50f));
        var next = Add<UiButton>(scene, "next", panel.Transform, new Vector2(200f, 70f));
        host.Step();

        // Padding, title, offer, row, next and padding with three gaps of 10 come to 320. The row
        // counts as 50, so its own fitted height has been worked out within the same frame.
        Assert.Equal(20f + 60f + 10f + 70f + 10f + 50f + 10f + 70f + 20f, panel.sizeDelta.Y);
        var nextWithAll = next.ScreenRect;

        offer.GameObject.SetActive(false);
        // With its one button hidden the row shrinks to nothing, and the outer stack drops the gap
        // beside it as well, although the row itself stays active.
        rowButton.GameObject.SetActive(false);
        host.Step();

        // No gap: the next button sits right under the title, and the panel is as short as that.
        Assert.Equal(20f + 60f + 10f + 70f + 20f, panel.sizeDelta.Y);
        // Measured from the title, because the panel is centred and its top moves down as it gets
        // shorter.
        Assert.Equal(title.ScreenRect.Y + 60f + 10f, next.ScreenRect.Y);
        Assert.Equal(300f, panel.sizeDelta.X);

        offer.GameObject.SetActive(true);
        rowButton.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(nextWithAll, next.ScreenRect);
    }

    [Fact]
    public void SafeArea_KeepsChildrenClearOfTheEdges_ByTheLargerMargin()
    {
        var scene = new Scene();
        var safe = Add<UiSafeArea>(scene, "safe");
        (safe.margin, safe.marginFraction) = (16f, 0.05f);
        var corner = Add<UiPanel>(scene, "corner", safe.Transform);
        corner.Place(Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f), Vector2.Zero);

        // The margin is the larger of 16 and 0.05 x 540 = 27. The same 27 is used at top and
        // bottom, not 0.05 x 960 = 48, leaving 486 x 906.
        UiSystem.Of(scene).Layout();

        Assert.Equal(new UiRect(27f, 27f, 486f, 906f), safe.ScreenRect);
        Assert.Equal(new UiRect(27f, 27f, 50f, 50f), corner.ScreenRect);
    }

    [Fact]
    public void ScrollList_ShowsOnlyWholeRowsInsideIt_DragScrolls_AndKeyboardSelectionScrollsIntoView()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var list = Add<UiScrollList>(scene, "list");
        list.Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f), Vector2.Zero);
        var stack = list.GameObject.AddComponent<UiStack>();
        stack.spacing = 0f;
        var rows = Enumerable.Range(0, 6).Select(i => Add<UiButton>(scene, $"row {i}", list.Transform, new Vector2(200f, 40f))).ToArray();
        host.Step();

        // The list is 100 high and rows are 40, so rows 0 and 1 fit. Row 2 spans 80 to 120 and
        // crosses the edge, so it is clipped entirely instead of being cut.
        Assert.Equal([false, false, true, true, true, true], rows.Select(r => r.Clipped));
        // Six rows make 240, less the 100 that can be seen.
        Assert.Equal(140f, list.MaxScroll);
        // The point is within row 2's part of the list, but a clipped row takes no hits.
        Assert.Null(UiHitTest.ButtonAt(scene, new Vector2(50f, 95f)));

        // Drag up by 50 pixels from inside the list: past the first 10 the rows follow, and the press clicks nothing.
        var clicks = 0;
        rows[0].Clicked += _ => clicks++;
        host.Input.PointerPosition = new Vector2(50f, 20f);
        host.Input.PrimaryDown = true;
        host.Step();
        // Ten moves of 5 pixels carry the pointer from 20 to -30, past the list's top edge, and
        // the drag keeps going there. The first 10 of the 50 pixels only start the drag, so the
        // scroll ends at 40.
        for (var y = 15f; y >= -30f; y -= 5f)
        {
            host.Input.PointerPosition = new Vector2(50f, y);
            host.Step();
        }

        host.Input.PrimaryDown = false;
        host.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(40f, list.scroll, 3);

        for (var i = 0; i < 6; i++)
        {
            Key(host, Engine.Key.Down);
        }

        Assert.Same(rows[5], UiSystem.Of(scene).Selected);
        // The last row spans 200 to 240, so showing it whole takes the full scroll of 140; ending
        // exactly on the list's edge does not count as clipped.
        Assert.Equal(140f, list.scroll, 3);
        Assert.False(rows[5].Clipped);
    }

    [Fact]
    public void Tabs_ShowThePageOfTheClickedTab()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var tabA = Add<UiButton>(scene, "tab a");
        tabA.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 40f), Vector2.Zero);
        var tabB = Add<UiButton>(scene, "tab b");
        tabB.Place(Vector2.Zero, new Vector2(120f, 0f), new Vector2(100f, 40f), Vector2.Zero);
        var pageA = scene.CreateObject("page a");
        var pageB = scene.CreateObject("page b");
        var tabs = scene.CreateObject("tabs").AddComponent<UiTabs>();
        // Tabs and pages are paired by position, so both arrays must keep the same order.
        tabs.tabs = [tabA, tabB];
        tabs.pages = [pageA, pageB];
        // Shows the first page and hides the second, giving the click something to change.
        tabs.Select(0);
        host.Step();
        Assert.True(pageA.ActiveSelf);
        Assert.False(pageB.ActiveSelf);

        Click(host, tabB.ScreenRect.Center);

        Assert.Equal(1, tabs.selected);
        Assert.False(pageA.ActiveSelf);
        Assert.True(pageB.ActiveSelf);
        Assert.Equal(tabs.selectedColor, tabB.color);
    }

    [Fact]
    public void Toggle_FlipsOnClickAndOnEnter_Slider_FollowsDragAndArrowKeys()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var toggle = Add<UiToggle>(scene, "toggle");
        toggle.Place(Vector2.Zero, Vector2.Zero, new Vector2(80f, 40f), Vector2.Zero);
        var slider = Add<UiSlider>(scene, "slider");
        slider.Place(Vector2.Zero, new Vector2(0f, 100f), new Vector2(200f, 40f), Vector2.Zero);
        (slider.minValue, slider.maxValue, slider.value, slider.step) = (0f, 1f, 0.5f, 0.25f);
        host.Step();

        Click(host, toggle.ScreenRect.Center);
        Assert.True(toggle.isOn);

        Key(host, Engine.Key.Tab);
        Assert.Same(toggle, UiSystem.Of(scene).Selected);
        Key(host, Engine.Key.Enter);
        Assert.False(toggle.isOn);

        host.Input.PointerPosition = new Vector2(50f, 120f);
        host.Input.PrimaryDown = true;
        host.Step();
        // Moves while still held, so the value comes from the drag and not just from where the
        // press began.
        host.Input.PointerPosition = new Vector2(150f, 120f);
        host.Step();
        host.Input.PrimaryDown = false;
        host.Step();
        Assert.Equal(0.75f, slider.value, 3);

        Key(host, Engine.Key.GamepadDown);
        Assert.Same(slider, UiSystem.Of(scene).Selected);
        // On a selected slider the arrows change the value by one step: two presses take 0.75 down
        // to 0.25.
        Key(host, Engine.Key.Left);
        Key(host, Engine.Key.Left);
        Assert.Equal(0.25f, slider.value, 3);
        // Six steps of 0.25 would reach 1.75; the value stops at maxValue.
        for (var i = 0; i < 6; i++)
        {
            Key(host, Engine.Key.Right);
        }

        Assert.Equal(1f, slider.value, 3);
    }

    [Fact]
    public void Modals_Stack_OnlyTheTopOneTakesInput_AndEscapeBacksOutOfIt()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        // Covers the whole screen behind the modals, so a null hit at (10, 10) shows that the
        // modal blocks it and not that nothing is there.
        var behind = Add<UiButton>(scene, "behind", size: new Vector2(540f, 960f));
        var first = scene.CreateObject("first");
        first.AddComponent<UiModal>().cancelEvent = "CLOSE FIRST";
        var firstButton = Add<UiButton>(scene, "first button", first.Transform);
        var second = scene.CreateObject("second");
        second.SetActive(false);
        second.AddComponent<UiModal>().cancelEvent = "CLOSE SECOND";
        var secondButton = Add<UiButton>(scene, "second button", second.Transform);
        // Moved 200 down, well clear of the first button's 40 pixel height, so the first button is
        // later refused because of the modal order and not because it is covered.
        secondButton.anchoredPosition = new Vector2(0f, 200f);
        host.Step();

        var ui = UiSystem.Of(scene);
        Assert.Same(firstButton, ui.ButtonAt(firstButton.ScreenRect.Center));
        Assert.Null(ui.ButtonAt(new Vector2(10f, 10f)));

        second.SetActive(true);
        host.Step();
        Assert.Equal(2, ui.ModalDepth);
        Assert.Null(ui.ButtonAt(firstButton.ScreenRect.Center));
        Key(host, Engine.Key.Down);
        Assert.Same(secondButton, ui.Selected);

        _ = Engine.StateMachines.Runtime.FsmSystem.Of(scene);
        var trace = new MemoryStream();
        // Attached just before Escape, so the text searched below holds nothing from the earlier
        // steps.
        Engine.StateMachines.Tracing.FsmTrace.Attach(scene, new Engine.StateMachines.Tracing.FsmTrace(trace));
        Key(host, Engine.Key.Escape);
        // Nothing in this scene answers the cancel event, so the test hides the modal itself; the
        // first one then takes input again.
        second.SetActive(false);
        host.Step();
        Assert.Same(firstButton, ui.ButtonAt(firstButton.ScreenRect.Center));
        Assert.Contains("CLOSE SECOND", System.Text.Encoding.UTF8.GetString(trace.ToArray()));
        Assert.DoesNotContain("CLOSE FIRST", System.Text.Encoding.UTF8.GetString(trace.ToArray()));
        Assert.False(behind.State == UiButtonState.Pressed);
    }
}
