namespace Slashfall.Engine.UI;

/// <summary>Which way a <see cref="UiStack"/> lines up its children.</summary>
public enum UiStackDirection
{
    /// <summary>Top to bottom.</summary>
    Column,

    /// <summary>Left to right.</summary>
    Row,
}

/// <summary>Where a <see cref="UiStack"/>'s children sit across its axis, and where the run of them sits along it.</summary>
public enum UiStackAlignment
{
    Start,
    Center,
    End,

    /// <summary>Across the axis only: the children take the stack's whole breadth.</summary>
    Stretch,
}

/// <summary>
/// A layout container: put on an object with a HUD element, it lines up the element's child
/// elements in a column or a row, in hierarchy order, each as long as its <c>sizeDelta</c> says along
/// the axis, with <see cref="spacing"/> between them and <see cref="padding"/> inside the edges.
/// Hidden children, and children with no length, take no room. The children's own anchors and positions are not used.
/// </summary>
public sealed class UiStack : Component
{
    public UiStackDirection direction = UiStackDirection.Column;

    /// <summary>Canvas units between two children.</summary>
    public float spacing = 12f;

    /// <summary>Canvas units kept free inside every edge.</summary>
    public float padding;

    /// <summary>Where each child sits across the axis.</summary>
    public UiStackAlignment childAlignment = UiStackAlignment.Center;

    /// <summary>Where the run of children sits along the axis when it is shorter than the stack.</summary>
    public UiStackAlignment runAlignment = UiStackAlignment.Start;

    /// <summary>
    /// When set, the stack's own element is as long along the axis as its visible children need
    /// (plus the padding), worked out at every layout: a panel whose button hides closes up around
    /// the rest. A fitted stack inside another counts with its fitted length.
    /// </summary>
    public bool fitToRun;

    /// <summary>The length of the run of visible children along the axis, in canvas units.</summary>
    public float RunLength(Transform owner)
    {
        var length = 0f;
        var count = 0;
        for (var i = 0; i < owner.ChildCount; i++)
        {
            if (Along(owner.GetChild(i)) is { } size)
            {
                length += size;
                count++;
            }
        }

        return count == 0 ? 0f : length + ((count - 1) * spacing);
    }

    /// <summary>The rectangle of the child element at <paramref name="along"/> units from the run's start.</summary>
    internal UiRect Place(UiRect inner, UiElement child, float along, float scale)
    {
        var size = child.sizeDelta * scale;
        if (direction == UiStackDirection.Column)
        {
            var width = childAlignment == UiStackAlignment.Stretch ? inner.Width : size.X;
            var x = Across(inner.X, inner.Width, width);
            return new UiRect(x, inner.Y + (along * scale), width, size.Y);
        }

        var height = childAlignment == UiStackAlignment.Stretch ? inner.Height : size.Y;
        var y = Across(inner.Y, inner.Height, height);
        return new UiRect(inner.X + (along * scale), y, size.X, height);
    }

    /// <summary>Length along the axis of a child, or null when it takes no room (hidden, or no element).</summary>
    internal float? Along(Transform child)
    {
        var obj = child.GameObject;
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<UiElement>() is not { Enabled: true } element)
        {
            return null;
        }

        if (obj.GetComponent<UiStack>() is { Enabled: true, fitToRun: true } inner)
        {
            inner.Fit(element, child);
        }

        // A child with no length (a fitted stack whose rows are all hidden) takes no spacing either.
        var along = direction == UiStackDirection.Column ? element.sizeDelta.Y : element.sizeDelta.X;
        return along > 0f ? along : null;
    }

    /// <summary>Sets the length of the stack's own element along the axis to what its visible children need.</summary>
    internal void Fit(UiElement element, Transform owner)
    {
        var length = RunLength(owner) + (2f * padding);
        var size = element.sizeDelta;
        if (direction == UiStackDirection.Column)
        {
            size.Y = length;
        }
        else
        {
            size.X = length;
        }

        element.sizeDelta = size;
    }

    /// <summary>Where the run starts inside the inner rectangle, in canvas units from its start.</summary>
    internal float RunStart(UiRect inner, float scale, float runLength)
    {
        var room = ((direction == UiStackDirection.Column ? inner.Height : inner.Width) / scale) - runLength;
        return runAlignment switch
        {
            UiStackAlignment.Center => MathF.Max(0f, room * 0.5f),
            UiStackAlignment.End => MathF.Max(0f, room),
            _ => 0f,
        };
    }

    private float Across(float start, float breadth, float size) => childAlignment switch
    {
        UiStackAlignment.Center => start + ((breadth - size) * 0.5f),
        UiStackAlignment.End => start + breadth - size,
        _ => start,
    };
}
