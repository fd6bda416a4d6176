/*
 * Checks how TouchTracker.Fill turns the raw input of one frame into the touches of an
 * InputSnapshot, with a phase and a movement for each. The tracker remembers the previous frame,
 * so the tests feed frames in order to one tracker and one snapshot, and each result depends on
 * the calls before it. A held mouse button acts as touch 0, and real fingers keep their own ids.
 * Most tests go through the Frame helper; those that need a click within one frame or raw keys
 * call Fill themselves.
 */
using System.Numerics;
using Slashfall.Desktop.Input;
using Slashfall.Engine;

namespace Slashfall.Desktop.Tests.Input;

public sealed class TouchTrackerTests
{
    private readonly TouchTracker _tracker = new();
    private readonly InputSnapshot _snapshot = new();

    /// <summary>
    /// Runs one frame and returns its touches. Calling it is never neutral, even when the result is
    /// dropped: it moves the tracker on by a frame.
    /// </summary>
    private List<Touch> Frame(Vector2 pointer, bool down, params RawTouch[] fingers)
    {
        var raw = new RawInput { Pointer = pointer, Buttons = down ? 1 : 0 };
        raw.Touches.AddRange(fingers);
        _tracker.Fill(raw, _snapshot);
        // The list is a copy, so a result kept by a test is not changed when the next Fill writes
        // to the shared snapshot.
        return [.. _snapshot.Touches];
    }

    [Fact]
    public void MouseDrag_BecomesOneStrokeOfTouchZero()
    {
        Assert.Empty(Frame(new(10f, 10f), down: false));

        Assert.Equal([new Touch(0, new(10f, 10f), Vector2.Zero, TouchPhase.Began)], Frame(new(10f, 10f), down: true));
        // The movement is measured from the frame before, not from where the stroke began: (30,
        // 15) less (10, 10) is (20, 5).
        Assert.Equal([new Touch(0, new(30f, 15f), new(20f, 5f), TouchPhase.Moved)], Frame(new(30f, 15f), down: true));
        Assert.Equal([new Touch(0, new(30f, 15f), Vector2.Zero, TouchPhase.Stationary)], Frame(new(30f, 15f), down: true));
        // The frame of release still carries its last movement, (40, 20) less (30, 15), so the end
        // of a fast stroke is not lost.
        Assert.Equal([new Touch(0, new(40f, 20f), new(10f, 5f), TouchPhase.Ended)], Frame(new(40f, 20f), down: false));
        Assert.Empty(Frame(new(40f, 20f), down: false));
    }

    [Fact]
    public void ClickBetweenTwoFrames_BeginsTouchZeroNow_AndEndsItNextFrame()
    {
        Assert.Empty(Frame(new(10f, 10f), down: false));

        // Buttons is already 0 when the frame is read; only Pressed and Released tell that a click
        // took place.
        var tap = new RawInput { Pointer = new(50f, 60f), Buttons = 0, Pressed = 1, Released = 1 };
        _tracker.Fill(tap, _snapshot);
        Assert.Equal([new Touch(0, new(50f, 60f), Vector2.Zero, TouchPhase.Began)], _snapshot.Touches);
        Assert.Equal((1, 1), (_snapshot.ButtonsPressed, _snapshot.ButtonsReleased));

        // Began and Ended cannot share a frame for one touch, so the end of the click is held over
        // to this frame, and the one after it is empty.
        Assert.Equal([new Touch(0, new(50f, 60f), Vector2.Zero, TouchPhase.Ended)], Frame(new(50f, 60f), down: false));
        Assert.Empty(Frame(new(50f, 60f), down: false));
    }

    [Fact]
    public void ClickBetweenTwoFrames_EndsWhereItWasTapped_ThoughThePointerMovesOn()
    {
        Assert.Empty(Frame(new(10f, 10f), down: false));
        _tracker.Fill(new RawInput { Pointer = new(50f, 60f), Buttons = 0, Pressed = 1, Released = 1 }, _snapshot);

        // The button came up at the tap: a HUD button there is clicked, not whatever the pointer is over next.
        Assert.Equal([new Touch(0, new(50f, 60f), Vector2.Zero, TouchPhase.Ended)], Frame(new(300f, 400f), down: false));
    }

    [Fact]
    public void RealFingers_GetPhasesByIdAndEndOnceWhenLifted()
    {
        Frame(Vector2.Zero, false, new RawTouch(3, new(1f, 1f)));
        var second = Frame(Vector2.Zero, false, new RawTouch(3, new(2f, 1f)), new RawTouch(5, new(9f, 9f)));

        Assert.Equal(TouchPhase.Moved, second[0].Phase);
        Assert.Equal(new Touch(5, new(9f, 9f), Vector2.Zero, TouchPhase.Began), second[1]);

        // Finger 3 is missing from this frame, so it ends at its last known place (2, 1) with no
        // movement. The checks leave the order of the two touches open and the count rules out
        // extra ones.
        var third = Frame(Vector2.Zero, false, new RawTouch(5, new(9f, 9f)));
        Assert.Contains(new Touch(5, new(9f, 9f), Vector2.Zero, TouchPhase.Stationary), third);
        Assert.Contains(new Touch(3, new(2f, 1f), Vector2.Zero, TouchPhase.Ended), third);
        Assert.Equal(2, third.Count);
    }

    [Fact]
    public void FingersArrivingDuringAMouseStroke_EndTheMouseStroke()
    {
        Frame(new(5f, 5f), down: true);

        // The button is still down, yet the finger takes over. Both touches have id 0, so the
        // order matters: the mouse stroke must end before the finger's touch begins.
        var touches = Frame(new(5f, 5f), true, new RawTouch(0, new(50f, 50f)));

        Assert.Equal([new Touch(0, new(5f, 5f), Vector2.Zero, TouchPhase.Ended), new Touch(0, new(50f, 50f), Vector2.Zero, TouchPhase.Began)], touches);
    }

    [Fact]
    public void KeysButtonsAndPointer_PassThrough()
    {
        // A value of 5 rather than 1 shows that Buttons is handed on whole, not cut down to
        // whether the button is down.
        var raw = new RawInput { Pointer = new(7f, 8f), Buttons = 5 };
        raw.Keys.Add(Key.Space);

        _tracker.Fill(raw, _snapshot);

        Assert.Equal(new Vector2(7f, 8f), _snapshot.PointerPosition);
        Assert.Equal(5, _snapshot.Buttons);
        Assert.Equal([Key.Space], _snapshot.KeysHeld);
    }
}
