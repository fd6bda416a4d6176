/*
 * Checks how WeaponSkinLook and HeroSkinLook dress the spawned blade and hero templates. A skin
 * name is stored in the stage's settings before spawning, and the look applies it to colours,
 * meshes and skin parts; calling Show later changes the look in place. Colours are compared by
 * their red channel to three decimals. The last test joins the looks to the skin catalogue, so
 * that a skin that can be obtained cannot lack a look.
 */
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;
using Slashfall.Game.GameData;
using Slashfall.Game.Skins;

namespace Slashfall.Game.Tests.Skins;

/// <summary>The game's blade and hero templates, dressed by the skin stored as equipped.</summary>
public sealed class SkinLookTests : IDisposable
{
    private readonly TemplateHost _stage = new();

    public void Dispose() => _stage.Dispose();

    private GameObject Spawn(string template) => _stage.Spawn(template);

    [Theory]
    [InlineData("baseweapon", 0.4f, "saber-blade")]
    [InlineData("electricsword", 0.55f, "saber-blade-thin")]
    [InlineData("firesword", 2.4f, "saber-blade-broad")]
    [InlineData("rubysword", 2.2f, "saber-blade")]
    public void TheEquippedWeapon_ColoursBladeAndTrail_AndPicksTheBladeMesh(string skin, float red, string mesh)
    {
        // The name has to be stored before the spawn, since the blade is dressed from the stored
        // skin as it comes up.
        _stage.Settings.SetString("current_weapon_skin", skin);

        var blade = Spawn("blade");

        var saber = blade.GetComponent<Lighsaber>()!;
        Assert.Equal(red, saber.Colour.R, 3);
        var model = blade.FindPath("Model")!;
        Assert.Equal(mesh, model.GetComponent<MeshFilter>()!.mesh!.Name);
        Assert.Equal(red, model.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Lighsaber.BladeColorProperty).R, 3);
        // The trail is looked up in the scene by name because it is not found under the blade's
        // own model.
        var trail = _stage.Host.Scene.Find("Blade Trail")!;
        Assert.Equal(red, trail.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Lighsaber.TrailColorProperty).R, 3);
    }

    [Fact]
    public void ShowingAnotherWeapon_RecoloursTheSameMaterialCopies()
    {
        var blade = Spawn("blade");
        var model = blade.FindPath("Model")!.GetComponent<MeshRenderer>()!;
        // Kept to prove that Show changes the colours of the materials already in use and does not
        // put new ones in their place.
        var first = model.SharedMaterial;

        blade.GetComponent<WeaponSkinLook>()!.Show("toxicsword");

        Assert.Same(first, model.SharedMaterial);
        Assert.Equal(0.6f, model.SharedMaterial!.GetColor(Lighsaber.BladeColorProperty).R, 3);
        Assert.Equal(0.6f, blade.GetComponent<Lighsaber>()!.Colour.R, 3);
    }

    [Fact]
    public void TheEquippedHeroSkin_TintsTheSuitAndShowsOnlyItsParts()
    {
        // Taken from a hero spawned before ninja is stored, so this is the untinted suit material.
        var plainSuit = Spawn("hero").FindPath("Hips/Torso")!.GetComponent<MeshRenderer>()!.GetSharedMaterial(0)!;
        _stage.Settings.SetString("current_player_skin", "ninja");

        var hero = Spawn("hero");

        var torso = hero.FindPath("Hips/Torso")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(0.1f, torso.GetSharedMaterial(0)!.Color.R, 3);
        // The plain suit must not have turned ninja-dark: the tint belongs to the dressed hero
        // alone, and other heroes keep their colour.
        Assert.NotEqual(0.1f, plainSuit.Color.R, 3);
        var head = hero.FindPath("Hips/Torso/Head")!;
        Assert.True(head.FindChild("Skin Mask")!.ActiveSelf);
        Assert.False(head.FindChild("Skin Helmet")!.ActiveSelf);

        hero.GetComponent<HeroSkinLook>()!.Show("default");

        // Going back to the default skin restores the very same material object, not a copy of
        // equal colour.
        Assert.Same(plainSuit, torso.GetSharedMaterial(0));
        Assert.False(head.FindChild("Skin Mask")!.ActiveSelf);
    }

    [Fact]
    public void EverySkinOfTheCatalogue_HasALook()
    {
        var skins = _stage.Content.LoadAll<SkinScriptable>(SkinShop.ResourceFolder);
        var blade = Spawn("blade").GetComponent<WeaponSkinLook>()!;
        var hero = Spawn("hero").GetComponent<HeroSkinLook>()!;

        // Skins with neither a price nor a reward flag are skipped, so the free ones need no look
        // here.
        foreach (var skin in skins.Where(s => s.price > 0 || s.isReward))
        {
            Assert.True(skin.skinType == SkinType.Weapon ? blade.Has(skin.skinName) : hero.Has(skin.skinName), skin.skinName + " has no look");
        }
    }
}
