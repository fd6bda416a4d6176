using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.UI;

/// <summary>
/// On a row of rating buttons, each with a <see cref="UiStar"/> child: lights the stars up to the one
/// the player is on (under the pointer, pressed, or chosen with the keys), so the row shows the rating
/// a press would give; with none chosen every star is dim.
/// </summary>
public sealed class UiRatingStars : Component
{
    public Color litColor = new(1f, 0.82f, 0.25f);

    public Color dimColor = new(0.3f, 0.33f, 0.43f);

    private readonly List<(UiButton Button, UiStar Star)> _stars = [];

    /// <summary>How many stars are lit now (the rating the player is on; 0 for none).</summary>
    public int Lit { get; private set; }

    protected internal override void OnEnable()
    {
        _stars.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.GetComponent<UiButton>() is { } button && child.GetComponentInChildren<UiStar>(includeInactive: true) is { } star)
            {
                _stars.Add((button, star));
            }
        }

        Light(0);
    }

    protected internal override void LateUpdate()
    {
        var ui = UiSystem.Of(Scene);
        var on = 0;
        for (var i = 0; i < _stars.Count; i++)
        {
            var button = _stars[i].Button;
            var chosen = button.State is UiButtonState.Highlighted or UiButtonState.Pressed
                || (ui.ShowSelection && ReferenceEquals(ui.Selected, button));
            if (chosen && button.IsActiveAndEnabled)
            {
                on = i + 1;
            }
        }

        Light(on);
    }

    private void Light(int count)
    {
        Lit = count;
        for (var i = 0; i < _stars.Count; i++)
        {
            _stars[i].Star.color = i < count ? litColor : dimColor;
        }
    }
}
