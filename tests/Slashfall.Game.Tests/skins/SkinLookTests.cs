using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Storage;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Skins;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Skins;

/// <summary>The game's blade and hero templates, dressed by the skin stored as equipped.</summary>
public sealed class SkinLookTests : IDisposable
{
    private readonly GameServices _previous = GameServices.Current;
    private readonly HeadlessHost _host = new();
    private readonly StoredSettings _settings = StoredSettings.CreateInMemory();
    private readonly ContentFolder _content = new(FirstLevel.ContentRoot);

    public SkinLookTests()
    {
        GameServices.Current = _previous with { Settings = _settings, Content = _content };
        RenderAssets.Register(_content.Root);
        Slashfall.Engine.Content.Assets.MeshAssets.Register(_content);
    }

    public void Dispose() => GameServices.Current = _previous;

    private GameObject Spawn(string template)
    {
        var result = _content.TryInstantiate(_host.Scene, template);
        Assert.True(result.Succeeded, result.Error?.ToString());
        _host.Step();
        return result.Roots[0];
    }

    [Theory]
    [InlineData("baseweapon", 0.4f, "saber-blade")]
    [InlineData("electricsword", 0.55f, "saber-blade-thin")]
    [InlineData("firesword", 2.4f, "saber-blade-broad")]
    [InlineData("rubysword", 2.2f, "saber-blade")]
    public void TheEquippedWeapon_ColoursBladeAndTrail_AndPicksTheBladeMesh(string skin, float red, string mesh)
    {
        _settings.SetString("current_weapon_skin", skin);

        var blade = Spawn("blade");

        var saber = blade.GetComponent<Lighsaber>()!;
        Assert.Equal(red, saber.Colour.R, 3);
        var model = blade.FindPath("Model")!;
        Assert.Equal(mesh, model.GetComponent<MeshFilter>()!.mesh!.Name);
        Assert.Equal(red, model.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Lighsaber.BladeColorProperty).R, 3);
        var trail = _host.Scene.Find("Blade Trail")!;
        Assert.Equal(red, trail.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Lighsaber.TrailColorProperty).R, 3);
    }

    [Fact]
    public void ShowingAnotherWeapon_RecoloursTheSameMaterialCopies()
    {
        var blade = Spawn("blade");
        var model = blade.FindPath("Model")!.GetComponent<MeshRenderer>()!;
        var first = model.SharedMaterial;

        blade.GetComponent<WeaponSkinLook>()!.Show("toxicsword");

        Assert.Same(first, model.SharedMaterial);
        Assert.Equal(0.6f, model.SharedMaterial!.GetColor(Lighsaber.BladeColorProperty).R, 3);
        Assert.Equal(0.6f, blade.GetComponent<Lighsaber>()!.Colour.R, 3);
    }

    [Fact]
    public void TheEquippedHeroSkin_TintsTheSuitAndShowsOnlyItsParts()
    {
        var plainSuit = Spawn("hero").FindPath("Hips/Torso")!.GetComponent<MeshRenderer>()!.GetSharedMaterial(0)!;
        _settings.SetString("current_player_skin", "ninja");

        var hero = Spawn("hero");

        var torso = hero.FindPath("Hips/Torso")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(0.1f, torso.GetSharedMaterial(0)!.Color.R, 3);
        Assert.NotEqual(0.1f, plainSuit.Color.R, 3);
        var head = hero.FindPath("Hips/Torso/Head")!;
        Assert.True(head.FindChild("Skin Mask")!.ActiveSelf);
        Assert.False(head.FindChild("Skin Helmet")!.ActiveSelf);

        hero.GetComponent<HeroSkinLook>()!.Show("default");

        Assert.Same(plainSuit, torso.GetSharedMaterial(0));
        Assert.False(head.FindChild("Skin Mask")!.ActiveSelf);
    }

    [Fact]
    public void EverySkinOfTheCatalogue_HasALook()
    {
        var skins = _content.LoadAll<SkinScriptable>(SkinShop.ResourceFolder);
        var blade = Spawn("blade").GetComponent<WeaponSkinLook>()!;
        var hero = Spawn("hero").GetComponent<HeroSkinLook>()!;

        foreach (var skin in skins.Where(s => s.price > 0 || s.isReward))
        {
            Assert.True(skin.skinType == SkinType.Weapon ? blade.Has(skin.skinName) : hero.Has(skin.skinName), skin.skinName + " has no look");
        }
    }
}
