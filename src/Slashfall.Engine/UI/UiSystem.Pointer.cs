using System.Numerics;

namespace Slashfall.Engine.UI;

public sealed partial class UiSystem
{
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
