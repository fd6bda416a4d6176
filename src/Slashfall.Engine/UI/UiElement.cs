using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.UI;

/// <summary>
/// Base of the HUD components (panel, image, text, button). An element is placed inside its parent
/// element's rectangle (or the screen, or its canvas) by anchors: <see cref="anchorMin"/> and
/// <see cref="anchorMax"/> are points of the parent rectangle from (0, 0) top-left to (1, 1)
/// bottom-right; equal anchors pin the element to one point, different anchors stretch it.
/// <see cref="sizeDelta"/> is added to the stretch, <see cref="anchoredPosition"/> moves the
/// element's <see cref="pivot"/> from the anchors' pivot point, all in canvas units (pixels when the
/// element is under no scaling canvas), y downward. Elements draw in hierarchy order, children over
/// parents; hiding an object (or disabling the element) hides it and its children.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>Point of the element that sits at its anchored position, (0, 0) top-left to (1, 1) bottom-right.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 anchoredPosition;

    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Tint of what the element draws.</summary>
    public Color color = Color.White;

    /// <summary>Whether the element catches the pointer (and so hides the scene behind it from clicks).</summary>
    public bool raycastTarget = true;

    /// <summary>Where the element was laid out last, in screen pixels.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>True when a scrolling list hid the element at the last layout (outside its viewport): not drawn, not clickable.</summary>
    public bool Clipped { get; internal set; }

    /// <summary>Screen pixels per canvas unit at the last layout (font sizes scale by this).</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Pins the element to one anchor point of its parent with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        pivot = pivotPoint ?? anchor;
    }

    /// <summary>Stretches the element over its whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Fill(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset);
        pivot = new Vector2(0.5f);
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/>, at <paramref name="scale"/> pixels per unit.</summary>
    public UiRect LayoutIn(UiRect parent, float scale)
    {
        var min = parent.Position + (parent.Size * anchorMin);
        var max = parent.Position + (parent.Size * anchorMax);
        var size = (max - min) + (sizeDelta * scale);
        var pivotPoint = Vector2.Lerp(min, max, pivot) + (anchoredPosition * scale);
        var topLeft = pivotPoint - (size * pivot);
        return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    protected internal override void OnEnable() => UiSystem.Of(Scene).ElementEnabled();

    protected internal override void OnDisable() => UiSystem.Of(Scene).ElementDisabled(this);
}
