namespace Slashfall.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<UiModal> _modals = [];

    /// <summary>The modal shown last that is still shown, or null when no modal is up.</summary>
    public UiModal? TopModal
    {
        get
        {
            for (var i = _modals.Count - 1; i >= 0; i--)
            {
                if (_modals[i].IsActiveAndEnabled)
                {
                    return _modals[i];
                }
            }

            return null;
        }
    }

    /// <summary>How many modals are shown now, the top one included.</summary>
    public int ModalDepth
    {
        get
        {
            var count = 0;
            foreach (var modal in _modals)
            {
                count += modal.IsActiveAndEnabled ? 1 : 0;
            }

            return count;
        }
    }

    internal void PushModal(UiModal modal)
    {
        _modals.Remove(modal);
        _modals.Add(modal);
        ClearSelectionOutside(modal);
    }

    internal void RemoveModal(UiModal modal) => _modals.Remove(modal);

    /// <summary>True when <paramref name="element"/> may take input while <paramref name="scope"/> is the top modal (null: all may).</summary>
    private static bool InScope(UiElement element, UiModal? scope)
    {
        if (scope is null)
        {
            return true;
        }

        var top = scope.Transform;
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, top))
            {
                return true;
            }
        }

        return false;
    }
}
