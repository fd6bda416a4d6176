using System.Numerics;

namespace Slashfall.Engine.UI;

/// <summary>HUD queries for game code and headless tests, on a scene's <see cref="UiSystem"/>.</summary>
public static class UiHitTest
{
    /// <summary>The topmost element catching the pointer at a screen point, or null.</summary>
    public static UiElement? ElementAt(Scene scene, Vector2 point) => UiSystem.Of(scene).ElementAt(point);

    /// <summary>The button a click at a screen point would reach, or null.</summary>
    public static UiButton? ButtonAt(Scene scene, Vector2 point) => UiSystem.Of(scene).ButtonAt(point);

    /// <summary>Clicks a button directly (no pointer); false if it is hidden, disabled or not interactable.</summary>
    public static bool Click(UiButton button) => UiSystem.Of(button.Scene).Click(button);
}
