/*
 * Checks what the skins screen displays: a picture on each card, lit or off, and the model turning
 * in the preview. Open broadcasts the event that shows the screen and returns it with the scene's
 * one SkinStudio. The tests then press skins and switch tabs on the screen, and read the outcome
 * from the studio or from the portrait request it keeps under PreviewKey. Presses on locked skins
 * must change the preview without touching coins or equipment.
 */
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.UI;
using Slashfall.Game.GameData;
using Slashfall.Game.Skins;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Skins;

/// <summary>The first level's skins screen: the card pictures and the turning preview it asks the studio for.</summary>
[Collection(BladeCollection.Name)]
public sealed class SkinScreenPictureTests
{
    /// <summary>
    /// The three frames let the state machines bring the screen up; Single also fails if the level
    /// holds no studio or more than one.
    /// </summary>
    private static (SkinShopScreen Screen, SkinStudio Studio) Open(FirstLevel level)
    {
        FsmSystem.Of(level.Scene).Broadcast("SKINS");
        level.Run(3);
        var screen = level.Scene.Find("Skins")!.GetComponent<SkinShopScreen>()!;
        Assert.True(screen.GameObject.ActiveInHierarchy);
        return (screen, level.Scene.FindComponents<SkinStudio>().Single());
    }

    [Fact]
    public void Cards_ShowTheirSkinsPicture_OrTheOffPictureWhileLocked()
    {
        using var level = new FirstLevel();
        var (screen, _) = Open(level);

        // Finds the card by skin name and reads the texture key, in which a locked skin has the
        // ending ":off".
        string? PictureOn(string skin) =>
            screen.GameObject.FindPath("Sheet/Cards/Card " + skin + "/Picture")!.GetComponent<UiImage>()!.texture;

        Assert.Equal("portrait:hero/default", PictureOn("default"));
        Assert.Equal("portrait:hero/knight:off", PictureOn("knight"));
        Assert.Equal("portrait:hero/ninja:off", PictureOn("ninja"));

        // Unlocked while the screen shows: lit from the next refresh on.
        screen.Shop!.Grant(screen.Shop.Find(SkinType.Hero, "ninja")!, SkinShop.UnlockByAds);
        // Leaving the hero tab and returning to it brings about that refresh.
        screen.ShowWeaponTab();
        screen.ShowHeroTab();
        level.Run(1);
        Assert.Equal("portrait:hero/ninja", PictureOn("ninja"));
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void ThePreview_TurnsTheSkinPressed_LockedOrNot_AndTheEquippedOneWhenATabOpens()
    {
        using var level = new FirstLevel();
        var (screen, studio) = Open(level);
        var shop = screen.Shop!;
        var coins = shop.Coins;

        // Too dear to buy, and a video skin: both shown as pressed, neither bought nor worn.
        screen.Press(shop.Find(SkinType.Hero, "knight")!);
        // The press selects knight for the preview even though the purchase fails.
        Assert.Equal("knight", studio.PreviewSkin!.skinName);
        Assert.False(shop.Find(SkinType.Hero, "knight")!.isOwner);
        screen.Press(shop.Find(SkinType.Hero, "samurai")!);
        level.Run(3);
        Assert.Equal("samurai", studio.PreviewSkin!.skinName);
        // The free skin is still worn and the coins are as before, so neither press had a lasting
        // effect.
        Assert.Equal("default", shop.Equipped(SkinType.Hero)!.skinName);
        Assert.Equal(coins, shop.Coins);

        screen.ShowWeaponTab();
        Assert.Equal("baseweapon", studio.PreviewSkin!.skinName);
        // Takes whichever weapon is not owned, so the test does not depend on one catalogue entry.
        var locked = shop.Skins.First(s => s.skinType == SkinType.Weapon && !s.isOwner);
        screen.Press(locked);
        Assert.Same(locked, studio.PreviewSkin);

        // Opening a tab drops the skin pressed earlier and previews the equipped one again.
        screen.ShowHeroTab();
        Assert.Equal("default", studio.PreviewSkin!.skinName);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void ThePreview_TurnsTheEquippedSkinOfTheOpenTab_AndStopsWhenTheScreenCloses()
    {
        using var level = new FirstLevel();
        var (screen, studio) = Open(level);
        Assert.Equal("portrait:preview", screen.GameObject.FindChild("Preview")!.GetComponent<UiImage>()!.texture);
        Assert.Equal("default", studio.PreviewSkin!.skinName);
        // The same request object is kept for the rest of the test, so changes to its rotation and
        // subject are seen in place.
        var request = Engine.Rendering.Portraits.PortraitStudio.Of(level.Scene).Requests.Single(r => r.Key == SkinStudio.PreviewKey);
        var before = request.Rotation;
        level.Run(10);
        Assert.NotEqual(before, request.Rotation);
        Assert.True(request.Live);

        screen.ShowWeaponTab();
        Assert.Equal("baseweapon", studio.PreviewSkin!.skinName);
        // Switching tabs swaps the model inside the existing request for the blade.
        Assert.Same(studio.BladeModel, request.Subject);

        FsmSystem.Of(level.Scene).Broadcast("SKINS CLOSE");
        level.Run(3);
        // Closing clears both the chosen skin and the subject, so no model is left to turn.
        Assert.Null(studio.PreviewSkin);
        Assert.Null(request.Subject);
    }
}
