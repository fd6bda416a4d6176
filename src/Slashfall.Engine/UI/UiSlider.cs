using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by dragging along the
/// track or, while selected, with left and right (by <see cref="step"/>). Each change broadcasts
/// <see cref="EventName"/>; the state machines read <see cref="value"/>.
/// </summary>
public sealed class UiSlider : UiElement, IUiSelectable
{
    public float minValue;

    public float maxValue = 1f;

    public float value = 1f;

    /// <summary>How far one key press moves the value.</summary>
    public float step = 0.1f;

    public bool interactable = true;

    /// <summary>State-machine event broadcast after each change; empty for none.</summary>
    public string EventName = "";

    public Color trackColor = new(0.3f, 0.32f, 0.38f);

    public Color fillColor = new(0.35f, 0.65f, 1f);

    public Color handleColor = Color.White;

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float Fraction => maxValue > minValue ? Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f) : 0f;

    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public void Submit()
    {
    }

    public bool Adjust(int direction)
    {
        if (!IsInteractable || direction == 0)
        {
            return false;
        }

        SetValue(value + (Math.Sign(direction) * MathF.Abs(step)));
        return true;
    }

    /// <summary>Sets the value from a point on the screen along the track.</summary>
    public void SetFromScreenX(float x)
    {
        var rect = ScreenRect;
        var t = rect.Width > 0f ? Math.Clamp((x - rect.X) / rect.Width, 0f, 1f) : 0f;
        SetValue(minValue + ((maxValue - minValue) * t));
    }

    /// <summary>Sets the value, kept between the ends; broadcasts the event when it changed.</summary>
    public void SetValue(float newValue)
    {
        var clamped = float.IsFinite(newValue) ? Math.Clamp(newValue, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue)) : value;
        if (clamped == value)
        {
            return;
        }

        value = clamped;
        UiSystem.Of(Scene).Announce(EventName, this);
    }
}
