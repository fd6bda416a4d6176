/*
 * Checks the skin studio through the picture requests it leaves with the scene's portrait studio.
 * Each test spawns the "skin-studio" template on its own headless stage, looks a request up by its
 * key, and calls the request's Prepare by hand to dress a model without drawing anything. The
 * studio holds one hero model and one blade model which its pictures share, so the last Prepare
 * decides what a model looks like. The assertions then read the request, the model's components,
 * or the pose after some frames.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Portraits;
using Slashfall.Game.GameData;
using Slashfall.Game.Skins;

namespace Slashfall.Game.Tests.Skins;

/// <summary>The skin studio with the game's own hero, blade and skin records: what it asks the renderer to draw.</summary>
public sealed class SkinStudioTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the content and settings services are
    /// in place before the studio is spawned.
    /// </summary>
    private readonly TemplateHost _stage = new();
    private readonly SkinStudio _studio;

    /// <summary>
    /// Spawn fails the test if the template does not load, and steps one frame, so a test begins
    /// after the studio's first frame.
    /// </summary>
    public SkinStudioTests() => _studio = _stage.Spawn("skin-studio").GetComponent<SkinStudio>()!;

    /// <summary>
    /// xUnit builds a new instance for each test, so this puts the previous services back before
    /// the next one starts.
    /// </summary>
    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Single throws both for a missing key and for a repeated one, so each lookup also checks that
    /// the key names one request.
    /// </summary>
    private PortraitRequest PictureOf(string key) => PortraitStudio.Of(_stage.Host.Scene).Requests.Single(r => r.Key == key);

    [Fact]
    public void EverySkin_GetsAPictureAndAnOffPicture_FramedByItsThumbnailPlacement()
    {
        var skins = _stage.Content.LoadAll<SkinScriptable>(SkinShop.ResourceFolder);
        // The fixed count keeps the loop below from passing on an empty folder; adding or removing
        // a skin record means changing it.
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
            // Skins of type Hero share the hero model and the others share the blade model; Same
            // compares the instance, so a copy made for one skin would fail.
            Assert.Same(skin.skinType == SkinType.Hero ? _studio.HeroModel : _studio.BladeModel, picture.Subject);
        }
    }

    [Fact]
    public void TheModels_NeverPlay_NorPassForTheLevelsHeroOrBlade()
    {
        // Several frames give the models' components the chance to start, so the checks below
        // would notice a model that plays.
        _stage.Host.RunFrames(5);

        foreach (var model in new[] { _studio.HeroModel!, _studio.BladeModel! })
        {
            Assert.False(model.ActiveInHierarchy);
            Assert.Equal(Tags.Untagged, model.Tag);
        }

        Assert.Null(_stage.Host.Scene.FindWithTag("Player"));
        Assert.Null(_stage.Host.Scene.FindWithTag("Sword"));
        // The blade model does carry a Lighsaber, so an empty result means the scene search passes
        // over it while its object is inactive.
        Assert.Empty(_stage.Host.Scene.FindComponents<Lighsaber>());
        // The blade's own start would have moved its trail to the top of the scene.
        Assert.Same(_studio.BladeModel!.Transform, _stage.Host.Scene.Find("Blade Trail")!.Transform.Parent);
    }

    [Theory]
    [InlineData("portrait:hero/ninja", "ninja", null)]
    [InlineData("portrait:weapon/firesword", null, "firesword")]
    public void DrawingAPicture_DressesItsModelInThatSkin(string key, string? hero, string? weapon)
    {
        // Prepare dresses the model at once; no frame has to run before the look can be read.
        PictureOf(key).Prepare!();

        if (hero is not null)
        {
            Assert.Equal(hero, _studio.HeroModel!.GetComponent<HeroSkinLook>()!.Shown);
        }

        if (weapon is not null)
        {
            var blade = _studio.BladeModel!;
            Assert.Equal(weapon, blade.GetComponent<WeaponSkinLook>()!.Shown);
            // The saber takes the skin's own (brighter than white) colour; its picture draws that hue in range.
            Assert.Equal(2.4f, blade.GetComponent<Lighsaber>()!.ShownColour.R, 3);
        }
    }

    [Fact]
    public void AFireSwordsPicture_IsASwordInItsOwnHue_NotClippedToGold()
    {
        // Clamping each channel alone would spoil the hue: red 2.4 with green 1.2 would become 1
        // and 1, a yellow. Dividing both by 2.4 gives 1 and 0.5, which keeps the ratio and passes
        // the limits below.
        PictureOf("portrait:weapon/firesword").Prepare!();

        var model = _studio.BladeModel!.FindPath("Model")!;
        var core = model.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Lighsaber.BladeColorProperty);
        var parts = _studio.SwordPartsOfBlade!;
        var glow = parts.GlowEdge.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Lighsaber.BladeColorProperty);
        foreach (var colour in new[] { core, glow })
        {
            Assert.InRange(colour.R, 0.3f, 1f);
            Assert.True(colour.G < 0.6f * colour.R && colour.B < 0.4f * colour.R, $"{colour} is not a fire red-orange");
        }

        // The glow follows the skin's blade, and the hilt hangs from its lower end.
        var mesh = model.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal("saber-blade-broad", mesh.Name);
        // The glow must use the very mesh instance the blade shows, so a skin that swaps the
        // blade's shape carries its glow along.
        Assert.Same(mesh, parts.GlowEdge.GetComponent<MeshFilter>()!.mesh);
        // The hilt's height is compared with the lower bound of the current mesh, not with a fixed
        // number, so it must be placed anew when a skin brings a blade of another length.
        Assert.Equal(mesh.Bounds.Min.Y, parts.Hilt.LocalPosition.Y, 4);
        Assert.NotNull(parts.Hilt.GameObject.GetComponent<MeshFilter>()!.mesh);
    }

    [Fact]
    public void TheSharedBladeMaterial_KeepsItsColour_WhenPicturesAreDrawn()
    {
        // The second blade hangs under an inactive holder, so its own start does not run and its
        // renderer keeps the material that came with the template.
        var holder = _stage.Host.Scene.CreateObject("Unplayed");
        holder.SetActive(false);
        var other = _stage.Content.TryInstantiate(_stage.Host.Scene, "blade", holder.Transform).Roots[0];
        var shared = other.FindPath("Model")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var before = shared.GetColor(Lighsaber.BladeColorProperty);

        // Two different skins are prepared one after the other, so a colour written to the shared
        // material by either would show in the comparison with the value read before.
        PictureOf("portrait:weapon/rubysword").Prepare!();
        PictureOf("portrait:weapon/firesword").Prepare!();

        Assert.Equal(before, shared.GetColor(Lighsaber.BladeColorProperty));
        // The first check alone would also pass if nothing had been coloured; this one shows that
        // the studio's blade has a material of its own to write to.
        Assert.NotSame(shared, _studio.BladeModel!.FindPath("Model")!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void TheHeroCopy_StandsInItsIdle_AndThePreviewPlaysIt()
    {
        var arm = _studio.HeroModel!.FindPath("Hips/Torso/ArmL")!.Transform;
        var idle = _studio.HeroModel!.GetComponent<Slashfall.Engine.Animation.Animator>()!.CurrentClip!;
        Assert.Equal("idle", idle.name);
        var firstPose = arm.LocalRotation;
        // A turned arm shows that the idle's pose has already been applied, although the model is
        // inactive and no preview has been asked for.
        Assert.NotEqual(System.Numerics.Quaternion.Identity, firstPose);

        var hero = _stage.Content.LoadAll<SkinScriptable>(SkinShop.ResourceFolder).First(s => s.skinType == SkinType.Hero);
        _studio.ShowPreview(hero);
        // Only the preview moves the arm here: Prepare is not called, and the frames alone advance
        // the clip.
        _stage.Host.RunFrames(30);

        Assert.NotEqual(firstPose, arm.LocalRotation);
    }

    [Fact]
    public void TheWeaponPreview_SwingsTheBlade_LeavingItsTrailInTheSkinsColour_AndAStillPictureHasNone()
    {
        var fire = _stage.Content.LoadAll<SkinScriptable>(SkinShop.ResourceFolder).First(s => s.skinName == "firesword");
        var blade = _studio.BladeModel!;
        var saber = blade.GetComponent<Lighsaber>()!;
        var tip = saber.TipObject!.Transform;
        var trail = saber.TrailObject!;
        // The tip is measured in the blade object's own space, so moving or turning that object
        // does not count; a difference has to come from something beneath it.
        var upright = blade.Transform.InverseTransformPoint(tip.Position);
        Assert.Equal(0f, SweptArea(trail));

        _studio.ShowPreview(fire);
        // The preview has a fixed key and is looked up after ShowPreview has chosen the skin,
        // unlike the still pictures, whose keys come from their skins.
        var preview = PictureOf(SkinStudio.PreviewKey);
        Assert.Same(blade, preview.Subject);
        preview.Prepare!();
        _stage.Host.RunFrames(20);

        // The blade has swung off upright about its grip, and the ribbon it swept shows in the fire sword's colour.
        var swung = blade.Transform.InverseTransformPoint(tip.Position);
        Assert.True(Vector3.Distance(swung, upright) > 0.1f, $"{upright} -> {swung}");
        Assert.True(SweptArea(trail) > 0.02f, $"trail area {SweptArea(trail)}");
        Assert.Equal(2.4f, trail.GetComponent<MeshRenderer>()!.SharedMaterial!.GetColor(Lighsaber.TrailColorProperty).R, 3);
        Assert.Equal("saber-blade-broad", saber.BladeObject!.GetComponent<MeshFilter>()!.mesh!.Name);
        // A second reading five frames later tells a swing in progress from a blade that was
        // merely set at an angle once.
        var at = blade.Transform.InverseTransformPoint(tip.Position);
        _stage.Host.RunFrames(5);
        Assert.NotEqual(at, blade.Transform.InverseTransformPoint(tip.Position));

        // A still picture drawn meanwhile shows the blade upright, with no trail.
        PictureOf("portrait:weapon/rubysword").Prepare!();
        // The comparison has no tolerance: the still picture must put back the exact upright pose,
        // not one close to it, and must empty the ribbon as well.
        Assert.Equal(upright, blade.Transform.InverseTransformPoint(tip.Position));
        Assert.Equal(0f, SweptArea(trail));
    }

    /// <summary>The area of the trail mesh's triangles (each is there in both windings, so this is twice the ribbon).</summary>
    private static float SweptArea(GameObject trail)
    {
        // A trail without a mesh counts as no area, so callers need not tell it from a trail whose
        // mesh is empty.
        if (trail.GetComponent<MeshFilter>()!.mesh is not { } mesh)
        {
            return 0f;
        }

        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        var area = 0f;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            // Half the length of the cross product of two edges is the triangle's area: edges
            // (1,0,0) and (0,1,0) give 0.5. A ribbon of one by one unit, two triangles in both
            // windings, therefore adds up to 2.
            area += 0.5f * Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length();
        }

        return area;
    }
}
