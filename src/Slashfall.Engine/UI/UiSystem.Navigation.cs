namespace Slashfall.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<IUiSelectable> _selectables = [];

    /// <summary>The element the keyboard or gamepad acts on; null until a navigation key is pressed.</summary>
    public UiElement? Selected { get; private set; }

    /// <summary>Whether the selection is shown: from a navigation key until the mouse moves.</summary>
    public bool ShowSelection { get; private set; }

    /// <summary>Selects an element for the keyboard (null clears the selection).</summary>
    public void Select(UiElement? element)
    {
        Selected = element;
        ShowSelection = element is not null;
        if (element is not null && element.GetComponentInParent<UiScrollList>() is { } list && !ReferenceEquals(list, element))
        {
            list.Reveal(element.ScreenRect);
        }
    }

    /// <summary>
    /// Keys and gamepad: Tab, the arrows and the d-pad move the selection through the selectable
    /// elements in drawing order (inside the top modal while one is up); left and right move a
    /// selected slider instead; Enter, Space and the bottom face button click; Escape and the right
    /// face button back out of the top modal.
    /// </summary>
    private void StepNavigation()
    {
        var input = _scene.Input;
        if (Selected is not null && !(Selected is IUiSelectable s && s.IsInteractable && Selected.IsActiveAndEnabled && InScope(Selected, TopModal)))
        {
            Selected = null;
        }

        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var next = input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.GamepadDown) || (input.GetKeyDown(Key.Tab) && !shift);
        var previous = input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.GamepadUp) || (input.GetKeyDown(Key.Tab) && shift);
        var left = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.GamepadLeft);
        var right = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.GamepadRight);
        var submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadSouth);
        var back = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.GamepadEast);

        if (back && TopModal is { } modal)
        {
            Announce(modal.cancelEvent, modal);
            return;
        }

        if (left || right)
        {
            if (Selected is IUiSelectable adjustable && adjustable.Adjust(right ? 1 : -1))
            {
                ShowSelection = true;
                return;
            }

            next |= right;
            previous |= left;
        }

        if (next || previous)
        {
            Move(next ? 1 : -1);
            return;
        }

        if (submit && Selected is IUiSelectable chosen && ShowSelection)
        {
            chosen.Submit();
        }
    }

    private void Move(int step)
    {
        CollectSelectables();
        if (_selectables.Count == 0)
        {
            Selected = null;
            return;
        }

        var at = Selected is IUiSelectable current ? _selectables.IndexOf(current) : -1;
        var index = at < 0 ? (step > 0 ? 0 : _selectables.Count - 1) : (at + step + _selectables.Count) % _selectables.Count;
        Select((UiElement)_selectables[index]);
    }

    private void CollectSelectables()
    {
        _selectables.Clear();
        var scope = TopModal;
        foreach (var element in _drawList)
        {
            // Elements a scrolling list hides can be selected: selecting one scrolls it into view.
            if (element is IUiSelectable selectable && selectable.IsInteractable && InScope(element, scope))
            {
                _selectables.Add(selectable);
            }
        }
    }

    private void ClearSelectionOutside(UiModal modal)
    {
        if (Selected is not null && !InScope(Selected, modal))
        {
            Selected = null;
        }
    }
}
