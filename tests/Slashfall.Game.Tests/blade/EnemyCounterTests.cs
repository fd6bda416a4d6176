using Slashfall.Engine.UI;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The HUD's enemy counter: shown in a level with enemies, hidden in one whose goal is something else.</summary>
[Collection(BladeCollection.Name)]
public sealed class EnemyCounterTests
{
    [Theory]
    [InlineData("002-crowd.json", true)]
    [InlineData("011-rope-handover.json", false)]
    public void TheCounter_ShowsOnlyWhereThereAreEnemiesToCount(string record, bool shown)
    {
        using var level = new FirstLevel(record);
        level.Run(30);

        var counter = level.Scene.Find("HUD")!.FindChild("Left")!;
        Assert.Equal(shown, counter.ActiveInHierarchy);
        if (shown)
        {
            Assert.StartsWith("ENEMIES LEFT ", counter.GetComponent<UiText>()!.text, StringComparison.Ordinal);
        }

        Assert.Empty(level.Errors);
    }
}
