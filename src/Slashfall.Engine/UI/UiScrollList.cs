namespace Slashfall.Engine.UI;

/// <summary>
/// A scrolling viewport over a long <see cref="UiStack"/> (which must sit on the same object): the
/// stack's children are moved by <see cref="scroll"/> canvas units, and only those wholly inside
/// the viewport are drawn and can be clicked. The player scrolls by dragging inside it; moving the
/// keyboard selection to a hidden child scrolls it into view.
/// </summary>
public sealed class UiScrollList : UiElement
{
    /// <summary>How far the content is scrolled, in canvas units from its start.</summary>
    public float scroll;

    /// <summary>How far the content can be scrolled at the last layout.</summary>
    public float MaxScroll { get; internal set; }

    public UiScrollList() => raycastTarget = true;

    /// <summary>Scrolls by <paramref name="units"/>, kept between the start and the end of the content.</summary>
    public void ScrollBy(float units) => scroll = Math.Clamp(scroll + units, 0f, MaxScroll);

    /// <summary>Scrolls just enough that a child rectangle (on the screen) lies inside the viewport.</summary>
    internal void Reveal(UiRect child)
    {
        var view = ScreenRect;
        var scale = Scale > 0f ? Scale : 1f;
        if (child.Y < view.Y)
        {
            ScrollBy((child.Y - view.Y) / scale);
        }
        else if (child.Bottom > view.Bottom)
        {
            ScrollBy((child.Bottom - view.Bottom) / scale);
        }
    }
}
