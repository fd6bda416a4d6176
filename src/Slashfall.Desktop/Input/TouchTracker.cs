using System.Numerics;
using Slashfall.Engine;

namespace Slashfall.Desktop.Input;

/// <summary>
/// Turns raw input into the engine's per-frame input: touches get phases (began, moved, stationary,
/// ended) by comparing fingers with the last frame, and when the platform reports no fingers a press,
/// drag and release of the primary mouse button becomes touch 0, so the game sees one kind of stroke.
/// A finger that disappears is reported once as ended, at its last position. A click that went down
/// and up between two frames (a touchpad tap) becomes a touch that begins in this frame and ends in
/// the next, so that even a one-phase-per-frame reader sees both; it ends where it was tapped, for
/// the button came up there, wherever the pointer has gone since.
/// </summary>
internal sealed class TouchTracker
{
    private const int MouseFinger = 0;

    private readonly List<RawTouch> _previous = [];
    private readonly List<RawTouch> _current = [];
    private bool _previousFromMouse;
    private bool _previousTapped;

    /// <summary>Fills <paramref name="snapshot"/> for the coming frame from <paramref name="raw"/>.</summary>
    public void Fill(RawInput raw, InputSnapshot snapshot)
    {
        snapshot.Clear();
        snapshot.PointerPosition = raw.Pointer;
        snapshot.Buttons = raw.Buttons;
        snapshot.Focused = raw.Focused;
        snapshot.ButtonsPressed = raw.Pressed;
        snapshot.ButtonsReleased = raw.Released;
        snapshot.KeysHeld.AddRange(raw.Keys);
        snapshot.KeysPressed.AddRange(raw.KeysPressed);

        _current.Clear();
        var fromMouse = raw.Touches.Count == 0;
        var tapped = false;
        if (fromMouse)
        {
            var held = (raw.Buttons & 1) != 0;
            tapped = !held && (raw.Pressed & 1) != 0 && IndexOf(_previous, MouseFinger) < 0;
            if (held || tapped)
            {
                _current.Add(new RawTouch(MouseFinger, raw.Pointer));
            }
        }
        else
        {
            _current.AddRange(raw.Touches);
        }

        // Switching between mouse and real fingers ends the old stroke rather than merging ids.
        if (fromMouse != _previousFromMouse)
        {
            foreach (var old in _previous)
            {
                snapshot.Touches.Add(new Touch(old.Id, old.Position, Vector2.Zero, TouchPhase.Ended));
            }

            _previous.Clear();
        }

        foreach (var touch in _current)
        {
            var index = IndexOf(_previous, touch.Id);
            if (index < 0)
            {
                snapshot.Touches.Add(new Touch(touch.Id, touch.Position, Vector2.Zero, TouchPhase.Began));
                continue;
            }

            var delta = touch.Position - _previous[index].Position;
            var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            snapshot.Touches.Add(new Touch(touch.Id, touch.Position, delta, phase));
        }

        foreach (var old in _previous)
        {
            if (IndexOf(_current, old.Id) < 0)
            {
                var position = fromMouse && old.Id == MouseFinger && !_previousTapped ? raw.Pointer : old.Position;
                snapshot.Touches.Add(new Touch(old.Id, position, position - old.Position, TouchPhase.Ended));
            }
        }

        _previous.Clear();
        _previous.AddRange(_current);
        _previousFromMouse = fromMouse;
        _previousTapped = tapped;
    }

    private static int IndexOf(List<RawTouch> touches, int id)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }
}
