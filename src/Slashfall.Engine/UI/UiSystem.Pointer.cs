using System.Numerics;

namespace Slashfall.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Pointer travel in pixels after which a press inside a scrolling list becomes a scroll.</summary>
    private const float ScrollSlop = 10f;

    private UiElement? _pressedElement;
    private UiScrollList? _scrollPress;
    private Vector2 _pressPoint;
    private bool _scrolling;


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

        // Behind a modal the play takes no stroke at all.
        if (TopModal is not null)
        {
            return true;
        }

        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var element = _drawList[i];
            if (element is not UiText && element.raycastTarget && !element.Clipped && element.IsActiveAndEnabled && Covers(element, point))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One frame of pointer handling: hover and press states, slider drags, list scrolls, and a click on release over the pressed element.</summary>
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
            _pressedElement = null;
            _scrollPress = null;
            return;
        }

        ReadPointer(out var point, out var down, out var held, out var up, out var canceled);
        if (_scene.Input.PointerDelta != Vector2.Zero && _scene.Input.TouchCount == 0)
        {
            ShowSelection = false;
        }

        var over = ElementAt(point);
        PointerOverUi = over is not null || TopModal is not null;
        var selectable = SelectableOf(over);
        if (selectable is not null && !selectable.IsInteractable)
        {
            selectable = null;
        }

        var target = selectable as UiElement;
        if (down)
        {
            _pressedElement = target;
            _pressed = target as UiButton;
            _pressPoint = point;
            _scrolling = false;
            _scrollPress = over?.GetComponentInParent<UiScrollList>() ?? over as UiScrollList;
        }

        if (held)
        {
            DragPressed(point);
        }

        var button = target as UiButton;
        if (_pressed is not null && held && ReferenceEquals(button, _pressed))
        {
            _pressed.State = UiButtonState.Pressed;
        }
        else if (button is not null && _pressedElement is null && !held)
        {
            button.State = UiButtonState.Highlighted;
            _hovered = button;
        }

        if (up)
        {
            var pressed = _pressedElement;
            _pressedElement = null;
            _pressed = null;
            _scrollPress = null;
            if (pressed is not null && !canceled && !_scrolling && ReferenceEquals(target, pressed) && pressed is not UiSlider)
            {
                if (pressed is UiButton b)
                {
                    b.State = UiButtonState.Normal;
                }

                ((IUiSelectable)pressed).Submit();
            }

            _scrolling = false;
        }
    }

    /// <summary>While the pointer is held: a pressed slider follows it; a press in a list that travels far enough scrolls the list instead of clicking.</summary>
    private void DragPressed(Vector2 point)
    {
        if (_pressedElement is UiSlider slider && slider.IsInteractable)
        {
            slider.SetFromScreenX(point.X);
            return;
        }

        if (_scrollPress is null || !_scrollPress.IsActiveAndEnabled)
        {
            return;
        }

        if (!_scrolling && MathF.Abs(point.Y - _pressPoint.Y) > ScrollSlop)
        {
            _scrolling = true;
            if (_pressed is not null)
            {
                _pressed.State = UiButtonState.Normal;
                _pressed = null;
            }
        }

        if (_scrolling)
        {
            var scale = _scrollPress.Scale > 0f ? _scrollPress.Scale : 1f;
            _scrollPress.ScrollBy(-_scene.Input.PointerDelta.Y / scale);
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
