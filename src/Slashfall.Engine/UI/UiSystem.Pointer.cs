using System.Numerics;

namespace Slashfall.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Decides, before anything reads the frame's input, whether the pointer is the HUD's: a press
    /// that begins over an element that catches the pointer (as laid out last frame: what the player
    /// saw) keeps it for the HUD up to and including the frame of its release.
    /// </summary>
    private void CapturePointer()
    {
        var input = _scene.Input;
        if (_captureEnds)
        {
            input.PointerCapturedByHud = false;
            _captureEnds = false;
        }

        ReadPointer(out var point, out var down, out _, out var up, out _);
        if (down && !input.PointerCapturedByHud && _liveElements > 0 && HoldsPointerAt(point))
        {
            input.PointerCapturedByHud = true;
        }

        if (up && input.PointerCapturedByHud)
        {
            _captureEnds = true;
        }
    }

    /// <summary>
    /// True when a shown element that takes the pointer lies under <paramref name="point"/>: a panel,
    /// an image or a button. A plain label (a score, a hint) floating over the play field does not
    /// hold the blade back.
    /// </summary>
    private bool HoldsPointerAt(Vector2 point)
    {
        if (!_laidOut)
        {
            Layout();
        }

        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var element = _drawList[i];
            if (element is not UiText && element.raycastTarget && element.IsActiveAndEnabled && element.ScreenRect.Contains(point))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One frame of pointer handling: hover and press states, and a click on release over the pressed button.</summary>
    private void StepPointer()
    {
        if (_hovered is not null)
        {
            _hovered.State = UiButtonState.Normal;
            _hovered = null;
        }

        if (_pressed is not null)
        {
            _pressed.State = UiButtonState.Normal;
        }

        if (_liveElements == 0)
        {
            PointerOverUi = false;
            _pressed = null;
            return;
        }

        ReadPointer(out var point, out var down, out var held, out var up, out var canceled);
        var over = ElementAt(point);
        PointerOverUi = over is not null;
        var button = ButtonOf(over);
        if (button is not null && !button.interactable)
        {
            button = null;
        }

        if (down)
        {
            _pressed = button;
        }

        if (_pressed is not null && held && ReferenceEquals(button, _pressed))
        {
            _pressed.State = UiButtonState.Pressed;
        }
        else if (button is not null && _pressed is null && !held)
        {
            button.State = UiButtonState.Highlighted;
            _hovered = button;
        }

        if (up)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && !canceled && ReferenceEquals(button, pressed))
            {
                pressed.State = UiButtonState.Normal;
                Click(pressed);
            }
        }
    }

    /// <summary>The first touch when there is one, else the primary mouse button.</summary>
    private void ReadPointer(out Vector2 point, out bool down, out bool held, out bool up, out bool canceled)
    {
        var input = _scene.Input;
        if (input.TouchCount > 0)
        {
            var touch = input.Touches[0];
            point = touch.Position;
            down = touch.Phase == TouchPhase.Began;
            up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            canceled = touch.Phase == TouchPhase.Canceled;
            held = !up;
            return;
        }

        point = input.PointerPosition;
        down = input.GetMouseButtonDown(0);
        held = input.GetMouseButton(0);
        up = input.GetMouseButtonUp(0);
        canceled = false;
    }
}
