using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The boss fight's defeat card looks and behaves like the HUD's other cards: opaque, on the modal shade, and the only thing that answers.</summary>
[Collection(BladeCollection.Name)]
public sealed class BossDefeatCardTests
{
    [Theory]
    [InlineData("008-boss-brute.json")]
    [InlineData("015-boss-golem.json")]
    public void TheDefeatCard_IsAnOpaqueCardOnTheShade_AndTakesThePointerFromTheFightBehindIt(string record)
    {
        using var level = new FirstLevel(record);
        level.Run(30);
        level.Scene.Find("Boss Stage")!.FindChild("Boss Fight")!.GetComponent<StateMachine>()!.SendEvent("Hero Hit");
        Assert.True(level.Host.RunUntil(() => level.Shows("Boss HUD/Defeat"), 200), level.FightState());
        level.Run(1);

        var defeat = level.Scene.AllObjects().First(o => o.Name == "Defeat" && o.Transform.Parent?.Name == "Boss HUD");
        var card = defeat.GetComponent<UiPanel>()!;
        Assert.Equal(1f, card.color.A);
        Assert.True(card.shade.A >= 0.7f, $"the shade behind the card: {card.shade}");
        Assert.NotNull(defeat.GetComponent<UiModal>());

        // A press far from the card, where the boss stands, lands on the card's shade, not on the fight.
        var ui = UiSystem.Of(level.Scene);
        var screen = level.Scene.Screen;
        var hit = ui.ElementAt(new System.Numerics.Vector2(screen.Width * 0.5f, screen.Height * 0.92f));
        Assert.Same(card, hit);
        Assert.Empty(level.Errors);
    }
}
