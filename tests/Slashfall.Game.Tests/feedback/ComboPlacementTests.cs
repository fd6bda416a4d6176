/*
 * Plays the laser level with one stroke through two enemies, then compares the screen rectangles
 * of the combo counter and the level's hint. HazardLevel supplies the scene, the enemy positions
 * and the drag.
 */
using System.Numerics;
using Slashfall.Engine.UI;
using Slashfall.Game.Tests.Blade;
using Slashfall.Game.Tests.Hazards;

namespace Slashfall.Game.Tests.Feedback;

/// <summary>The combo counter shows clear of the level's own lines of text at the top of the screen.</summary>
[Collection(BladeCollection.Name)]
public sealed class ComboPlacementTests
{
    [Fact]
    public void OnTheLaserLevel_TheComboOfAStrokeThroughBothEnemies_ShowsBelowTheLasersHint()
    {
        using var level = new HazardLevel("006-laser.json");
        level.Run(10);

        // The stroke runs at 1.2 above the enemies' positions and reaches 0.6 beyond each along X,
        // so both bodies lie inside it rather than at its ends.
        var chest = new Vector3(0f, 1.2f, 0f);
        level.Drag(level.At("Enemy 1") + chest - (0.6f * Vector3.UnitX), level.At("Enemy 2") + chest + (0.6f * Vector3.UnitX), frames: 10);
        level.Run(8);

        var combo = level.Scene.Find("Combo")!.GetComponent<UiText>()!;
        var hint = level.Scene.FindComponents<UiText>().Single(t => t.text == "CUT A YELLOW BOX TO STOP ITS LASER");
        Assert.Equal("COMBO x2", combo.text);
        // Checked first, because a hidden text could pass the placement check without ever being
        // seen.
        Assert.True(combo.GameObject.ActiveInHierarchy && hint.GameObject.ActiveInHierarchy, "both show at once");
        Assert.True(
            combo.ScreenRect.Y >= hint.ScreenRect.Bottom,
            $"the combo (y {combo.ScreenRect.Y}..{combo.ScreenRect.Bottom}) reads over the hint (y {hint.ScreenRect.Y}..{hint.ScreenRect.Bottom})");
        Assert.Empty(level.Errors);
    }
}
