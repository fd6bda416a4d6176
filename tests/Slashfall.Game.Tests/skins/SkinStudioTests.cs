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

/// <summary>The skin studio with the game's own hero, blade and skin records: what it asks the renderer to draw.</summary>
public sealed class SkinStudioTests : IDisposable
{
    private readonly GameServices _previous = GameServices.Current;
    private readonly HeadlessHost _host = new();
    private readonly StoredSettings _settings = StoredSettings.CreateInMemory();
    private readonly ContentFolder _content = new(FirstLevel.ContentRoot);
    private readonly SkinStudio _studio;

    public SkinStudioTests()
    {
        GameServices.Current = _previous with { Settings = _settings, Content = _content };
        RenderAssets.Register(_content.Root);
        Engine.Content.Assets.MeshAssets.Register(_content);
        var result = _content.TryInstantiate(_host.Scene, "skin-studio");
        Assert.True(result.Succeeded, result.Error?.ToString());
        _studio = result.Roots[0].GetComponent<SkinStudio>()!;
        _host.Step();
    }

    public void Dispose() => GameServices.Current = _previous;

    private PortraitRequest PictureOf(string key) => PortraitStudio.Of(_host.Scene).Requests.Single(r => r.Key == key);

    [Fact]
    public void EverySkin_GetsAPictureAndAnOffPicture_FramedByItsThumbnailPlacement()
    {
        var skins = _content.LoadAll<SkinScriptable>(SkinShop.ResourceFolder);
        Assert.Equal(18, skins.Length);
        foreach (var skin in skins)
        {
            var picture = PictureOf(SkinStudio.KeyOf(skin));
            Assert.Equal(picture.Key, skin.skinImage!.Name);
            Assert.Equal(picture.Key + PortraitStudio.OffSuffix, skin.skinOffImage!.Name);
            Assert.True(picture.WithOffPicture);
            Assert.False(picture.Live);
            Assert.Equal(skin.thumbnailPosition, picture.Position);
            Assert.Equal(skin.thumbnailScale, picture.Scale);
            Assert.Same(skin.skinType == SkinType.Hero ? _studio.HeroModel : _studio.BladeModel, picture.Subject);
        }
    }

    [Fact]
    public void TheModels_NeverPlay_NorPassForTheLevelsHeroOrBlade()
    {
        _host.RunFrames(5);

        foreach (var model in new[] { _studio.HeroModel!, _studio.BladeModel! })
        {
            Assert.False(model.ActiveInHierarchy);
            Assert.Equal(Tags.Untagged, model.Tag);
        }

        Assert.Null(_host.Scene.FindWithTag("Player"));
        Assert.Null(_host.Scene.FindWithTag("Sword"));
        Assert.Empty(_host.Scene.FindComponents<Lighsaber>());
        // The blade's own start would have moved its trail to the top of the scene.
        Assert.Same(_studio.BladeModel!.Transform, _host.Scene.Find("Blade Trail")!.Transform.Parent);
    }

    [Theory]
    [InlineData("portrait:hero/ninja", "ninja", null)]
    [InlineData("portrait:weapon/firesword", null, "firesword")]
    public void DrawingAPicture_DressesItsModelInThatSkin(string key, string? hero, string? weapon)
    {
        PictureOf(key).Prepare!();

        if (hero is not null)
        {
            Assert.Equal(hero, _studio.HeroModel!.GetComponent<HeroSkinLook>()!.Shown);
        }

        if (weapon is not null)
        {
            var blade = _studio.BladeModel!;
            Assert.Equal(weapon, blade.GetComponent<WeaponSkinLook>()!.Shown);
            var shown = blade.FindPath("Model")!.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Lighsaber.BladeColorProperty);
            Assert.Equal(2.4f, shown.R, 3);
        }
    }
}
