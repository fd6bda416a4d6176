/*
 * Runs the settings screen's reset on a real level and checks that skin progress is gone from
 * every place that holds it: the stored keys, the hero's look and the shop behind the skins
 * screen. Progress is planted straight into the settings, and the reset is then driven by the same
 * events the menus send.
 */
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Skins;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Skins;

/// <summary>The settings screen's "reset progress" on a level with the hero, with skins bought, counted and worn.</summary>
[Collection(BladeCollection.Name)]
public sealed class SkinResetTests
{
    [Fact]
    public void ResetProgress_ForgetsSkinsOwnedCountedAndWorn_AndTheHeroWearsTheFreeSkinAgain()
    {
        using var level = new FirstLevel("002-crowd.json");
        var settings = GameServices.Current.Settings;
        settings.SetInt("skin_owned_knight", 1);
        settings.SetInt("skin_ads_samurai", 2);
        settings.SetString("current_player_skin", "knight");
        var hero = level.Scene.FindComponents<HeroSkinLook>()[0];
        // Dressed by hand, because the level was already built when the setting was written.
        hero.Show("knight");

        var machines = FsmSystem.Of(level.Scene);
        // The order matters: open the settings, ask for the reset, confirm it. Three frames after
        // each event let the machines change state before the next.
        foreach (var step in new[] { "SETTINGS", "RESET PROGRESS", "RESET YES" })
        {
            machines.Broadcast(step);
            level.Run(3);
        }

        // The keys must be gone, not merely set to zero, so later reads fall back to their
        // defaults.
        Assert.False(settings.HasKey("skin_owned_knight"));
        Assert.False(settings.HasKey("skin_ads_samurai"));
        Assert.False(settings.HasKey("current_player_skin"));
        Assert.Equal("default", hero.Shown);
        var shop = level.Scene.Find("Skins")!.GetComponent<SkinShopScreen>()!.Shop!;
        Assert.False(shop.Find(SkinType.Hero, "knight")!.isOwner);
        Assert.Equal(0, shop.Find(SkinType.Hero, "samurai")!.adsCounter);
        Assert.Empty(level.Errors);
    }
}
