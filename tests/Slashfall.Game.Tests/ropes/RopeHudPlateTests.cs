using Slashfall.Engine.UI;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Ropes;

/// <summary>
/// The rope levels' goal lines read over whatever the set puts behind them (level 4's light
/// warehouse windows): they sit on a dark plate that hides with them under the complete panel.
/// </summary>
[Collection(BladeCollection.Name)]
public sealed class RopeHudPlateTests
{
    [Theory]
    [InlineData("004-rope-hanging.json")]
    [InlineData("007-rope-climbing.json")]
    [InlineData("011-rope-handover.json")]
    public void TheGoalLines_SitOnADarkPlate_ThatLetsTheStrokeThrough(string record)
    {
        using var level = new RopeLevel(record);
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(30);

        var hud = level.Scene.Find("Rope HUD")!;
        var plate = hud.GetComponentInChildren<UiPanel>(includeInactive: true);
        Assert.NotNull(plate);
        Assert.True(plate.GameObject.ActiveInHierarchy, "the plate shows");
        Assert.False(plate.raycastTarget, "a stroke that starts on the plate is a stroke, not a tap on the HUD");
        var c = plate.color;
        Assert.True(c.A >= 0.4f && Math.Max(c.R, Math.Max(c.G, c.B)) <= 0.2f, $"a dark plate: {c}");
        foreach (var name in new[] { "Goal", "Progress" })
        {
            var line = hud.FindChild(name)!.GetComponent<UiText>()!.ScreenRect;
            var under = plate.ScreenRect;
            Assert.True(
                line.Y >= under.Y && line.Bottom <= under.Bottom,
                $"{name} (y {line.Y}..{line.Bottom}) on the plate (y {under.Y}..{under.Bottom})");
        }

        Assert.Empty(level.Errors);
    }
}
