using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering.Portraits;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;

namespace Slashfall.Game.Skins;

/// <summary>
/// Where the skins' pictures come from: a copy of the hero and one of the blade, kept inactive (they
/// never play, collide or show in the level) and dressed in each skin in turn while the renderer
/// draws its portrait. Each skin's record gets its picture (<see cref="SkinScriptable.skinImage"/>)
/// and its greyed off picture (<see cref="SkinScriptable.skinOffImage"/>), framed by its
/// <see cref="SkinScriptable.thumbnailPosition"/> and <see cref="SkinScriptable.thumbnailScale"/>.
/// The skins screen's preview is one more portrait, drawn every frame while it shows: a hero turns, a
/// weapon swings to and fro leaving its trail in the skin's colour, as the level draws it.
/// </summary>
public sealed class SkinStudio : Component
{
    /// <summary>The turning preview's texture name.</summary>
    public const string PreviewKey = PortraitStudio.KeyPrefix + "preview";

    [SceneField]
    private string heroTemplate = "hero";

    [SceneField]
    private string bladeTemplate = "blade";

    [SceneField]
    private int pictureSize = 160;

    [SceneField]
    private int previewSize = 384;

    /// <summary>A still hero picture is turned this far (degrees) so it shows some depth.</summary>
    [SceneField]
    private float heroAngle = 20f;

    /// <summary>The blade leans this far (degrees) in its pictures.</summary>
    [SceneField]
    private float bladeLean = -35f;

    /// <summary>Behind a blade's picture: dark, so its glow reads (a hero's is see-through).</summary>
    [SceneField]
    private Color bladeBackdrop = new(0.05f, 0.06f, 0.12f, 0.7f);

    /// <summary>The hilt and glow shell that make the blade copy a sword in its pictures.</summary>
    [SceneField]
    private string swordPartsTemplate = "skin-sword-parts";

    /// <summary>How bright the glow shell round a blade picture is (0..1 of the skin's hue).</summary>
    [SceneField]
    private float bladeGlow = 0.45f;

    /// <summary>How much white a blade picture's core takes, so it reads as light.</summary>
    [SceneField]
    private float bladeCoreWhite = 0.2f;

    /// <summary>Degrees per real second the preview turns.</summary>
    [SceneField]
    private float previewTurnSpeed = 60f;

    /// <summary>The weapon preview swings its blade this far (degrees) either side of upright, leaving its trail.</summary>
    [SceneField]
    private float swingAmplitude = 55f;

    /// <summary>Seconds of one swing there and back.</summary>
    [SceneField]
    private float swingPeriod = 1.6f;

    /// <summary>How far below the blade's base the swing turns it (its grip).</summary>
    [SceneField]
    private float swingGripBelowBase = 0.12f;

    /// <summary>The swinging weapon preview is drawn at this share of the skin's picture scale, so its arc fits.</summary>
    [SceneField]
    private float weaponPreviewScale = 0.55f;

    /// <summary>Where the swinging weapon preview's blade rests in the picture.</summary>
    [SceneField]
    private Vector3 weaponPreviewPosition = new(0f, 0.1f, 0f);

    /// <summary>The weapon preview is seen turned this far (degrees) about the upright, so the blade shows some depth.</summary>
    [SceneField]
    private float weaponPreviewYaw = 20f;

    private readonly PortraitRequest _preview = new(PreviewKey) { Live = true };
    private GameObject? _hero;
    private GameObject? _blade;
    private HeroSkinLook? _heroLook;
    private WeaponSkinLook? _bladeLook;
    private SkinSwordParts? _swordParts;
    private WeaponPreviewSwing? _swing;
    private Animator? _heroIdle;
    private SkinScriptable? _previewSkin;
    private Action? _dressPreview;
    private float _yaw;

    /// <summary>The portrait name of a skin's picture.</summary>
    public static string KeyOf(SkinScriptable skin) =>
        PortraitStudio.KeyPrefix + (skin.skinType == SkinType.Hero ? "hero/" : "weapon/") + skin.skinName;

    /// <summary>The skin the preview shows, or null while it is off.</summary>
    public SkinScriptable? PreviewSkin => _previewSkin;

    /// <summary>The hero copy the pictures are taken of (null when its template is missing).</summary>
    public GameObject? HeroModel => _hero;

    public GameObject? BladeModel => _blade;

    /// <summary>The blade copy's hilt and glow shell (null when their template is missing).</summary>
    public SkinSwordParts? SwordPartsOfBlade => _swordParts;

    protected override void Awake()
    {
        _preview.Size = previewSize;
        _dressPreview = DressPreview;
    }

    protected override void Start()
    {
        var holder = Scene.CreateObject("Skin Models", Transform);
        holder.SetActive(false);
        _hero = Model(heroTemplate, holder);
        _blade = Model(bladeTemplate, holder);
        _heroLook = _hero?.GetComponent<HeroSkinLook>();
        _bladeLook = _blade?.GetComponent<WeaponSkinLook>();
        _swordParts = SwordParts(holder);
        _swing = _blade is null ? null : WeaponPreviewSwing.Attach(_blade, swingAmplitude, swingPeriod, swingGripBelowBase);
        _heroIdle = StandInIdle(_hero);

        var content = GameServices.Current.Content;
        var studio = PortraitStudio.Of(Scene);
        foreach (var skin in content is null ? [] : content.LoadAll<SkinScriptable>(SkinShop.ResourceFolder))
        {
            var subject = skin.skinType == SkinType.Hero ? _hero : _blade;
            if (subject is null || skin.skinName.Length == 0)
            {
                continue;
            }

            var key = KeyOf(skin);
            var picture = Frame(new PortraitRequest(key) { Size = pictureSize, WithOffPicture = true }, skin, skin.skinType == SkinType.Hero ? heroAngle : 0f);
            var name = skin.skinName;
            picture.Prepare = skin.skinType == SkinType.Hero ? () => DressHero(name) : () => DressBladeStill(name);
            studio.Request(picture);
            skin.skinImage = new Sprite(key);
            skin.skinOffImage = new Sprite(key + PortraitStudio.OffSuffix);
        }
    }

    /// <summary>The swing of the weapon preview (null when the blade copy cannot swing).</summary>
    internal WeaponPreviewSwing? Swing => _swing;

    /// <summary>Starts (or switches) the preview to <paramref name="skin"/>: a hero turns, a weapon swings, leaving its trail.</summary>
    public void ShowPreview(SkinScriptable skin)
    {
        _previewSkin = skin;
        _preview.Subject = skin.skinType == SkinType.Hero ? _hero : _blade;
        _preview.Prepare = _dressPreview;
        _swing?.Rest();
        Frame(_preview, skin, _yaw);
        if (skin.skinType == SkinType.Weapon && _swing is not null)
        {
            _preview.Scale *= weaponPreviewScale;
            _preview.Position = weaponPreviewPosition;
        }

        PortraitStudio.Of(Scene).Request(_preview);
    }

    /// <summary>Stops drawing the preview.</summary>
    public void HidePreview()
    {
        _previewSkin = null;
        _preview.Subject = null;
        _swing?.Rest();
    }

    protected override void Update()
    {
        if (_previewSkin is not { } skin)
        {
            return;
        }

        _yaw = (_yaw + (previewTurnSpeed * Time.UnscaledDeltaTime)) % 360f;
        if (skin.skinType == SkinType.Hero && _heroIdle is not null)
        {
            // The copy never updates, so the preview plays its idle by hand, on real time.
            _heroIdle.Seek(_heroIdle.PlaybackTime + Time.UnscaledDeltaTime);
        }

        if (skin.skinType == SkinType.Weapon && _swing is not null)
        {
            _swing.Step(Time.UnscaledDeltaTime);
            _preview.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, weaponPreviewYaw * MathF.PI / 180f);
            return;
        }

        _preview.Rotation = Turn(skin, _yaw);
    }

    private PortraitRequest Frame(PortraitRequest request, SkinScriptable skin, float yaw)
    {
        request.Subject ??= skin.skinType == SkinType.Hero ? _hero : _blade;
        request.Position = skin.thumbnailPosition;
        request.Scale = skin.thumbnailScale == Vector3.Zero ? Vector3.One : skin.thumbnailScale;
        request.Rotation = Turn(skin, yaw);
        request.Background = skin.skinType == SkinType.Hero ? new Color(0f, 0f, 0f, 0f) : bladeBackdrop;
        return request;
    }

    // The hero turns about its feet; the blade leans, then turns about the upright.
    private Quaternion Turn(SkinScriptable skin, float yaw)
    {
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        return skin.skinType == SkinType.Hero
            ? spin
            : Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bladeLean * MathF.PI / 180f), spin);
    }

    private void DressPreview()
    {
        if (_previewSkin is { } skin)
        {
            if (skin.skinType == SkinType.Hero)
            {
                DressHero(skin.skinName);
            }
            else
            {
                DressBlade(skin.skinName);
            }
        }
    }

    private void DressHero(string skinName)
    {
        if (_heroLook is not null && _heroLook.Shown != skinName)
        {
            _heroLook.Show(skinName);
        }
    }

    /// <summary>A still picture of a blade: dressed, upright and without a trail, whatever the preview was doing.</summary>
    private void DressBladeStill(string skinName)
    {
        DressBlade(skinName);
        _swing?.Rest();
    }

    private void DressBlade(string skinName)
    {
        if (_bladeLook is not null && _bladeLook.Shown != skinName)
        {
            _bladeLook.Show(skinName);
            _blade?.GetComponent<Lighsaber>()?.TintNow();
            _swordParts?.Dress();
        }
    }

    /// <summary>The hero's pictures stand in its idle: the clip's first pose, which the preview then plays.</summary>
    private static Animator? StandInIdle(GameObject? hero)
    {
        if (hero?.GetComponent<Animator>() is not { clips.Count: > 0 } animator)
        {
            return null;
        }

        animator.Play(string.IsNullOrEmpty(animator.clip) ? animator.clips[0].name : animator.clip);
        return animator.CurrentClip is null ? null : animator;
    }

    private SkinSwordParts? SwordParts(GameObject holder)
    {
        if (_blade is null || swordPartsTemplate.Length == 0 || Model(swordPartsTemplate, holder) is not { } parts)
        {
            return null;
        }

        var sword = SkinSwordParts.Attach(_blade, parts, bladeGlow, bladeCoreWhite, out var error);
        if (sword is null)
        {
            Log.Error($"{GameObject.Name}: the template \"{swordPartsTemplate}\" cannot dress the blade pictures: {error}");
        }

        return sword;
    }

    /// <summary>A copy of a template that only ever stands for its picture: inactive, untagged.</summary>
    private GameObject? Model(string template, GameObject holder)
    {
        var content = GameServices.Current.Content;
        if (content is null)
        {
            return null;
        }

        var result = content.TryInstantiate(Scene, template, holder.Transform);
        if (!result.Succeeded || result.Roots.Count == 0)
        {
            Log.Error($"{GameObject.Name}: the skin pictures need the template \"{template}\": {result.Error}");
            return null;
        }

        var model = result.Roots[0];
        model.Tag = Tags.Untagged;

        // Creating a blade moves its trail to the top of the scene; this one's stays with it, unseen.
        if (model.GetComponent<Lighsaber>()?.TrailObject is { } trail && trail.Transform.Parent is null)
        {
            trail.Transform.SetParent(model.Transform, worldPositionStays: false);
        }

        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        return model;
    }
}
