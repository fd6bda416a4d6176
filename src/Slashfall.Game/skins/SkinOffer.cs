using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.UI;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.Services.Ads;
using Slashfall.Game.Services.Analytics;

namespace Slashfall.Game.Skins;

/// <summary>
/// The level-complete panel's skin offer: a skin named by the remote list "skin_offer_list" that the
/// player does not own, given for one rewarded video (placement "skin_offer"). The game flow calls
/// <see cref="Prepare"/> when the panel opens (the button shows only when there is something to
/// offer), runs the video when the button sends "SKIN OFFER", and calls <see cref="Grant"/> once the
/// reward is granted: the skin is the player's, reported as unlocked by "ads", and put on.
/// Successive panels go round the list, so the offer changes from level to level. Its second line
/// follows the video as the double-coins offer does: "LOADING AD..." while one is on its way (as
/// right after another was watched), "NO AD AVAILABLE" when loading failed.
/// </summary>
public sealed class SkinOffer : Component
{
    /// <summary>The offer's button: shown while there is a skin to offer.</summary>
    [SceneField]
    private GameObject? button = null;

    [SceneField]
    private UiText? label = null;

    /// <summary>Shows the offered skin's picture (the portrait the skins screen draws).</summary>
    [SceneField]
    private UiImage? picture = null;

    private SkinShop? _shop;
    private AdMediationScript? _ads;
    private bool _adsLooked;
    private string _watchText = string.Empty;
    private string _loadingText = string.Empty;
    private string _noAdText = string.Empty;
    private int _turn;
    private string _warnedList = string.Empty;

    /// <summary>The skin on offer now, or null.</summary>
    public SkinScriptable? Offered { get; private set; }

    public bool HasOffer => Offered is not null;

    /// <summary>Picks the next skin of the list the player does not own, and shows the button for it (or hides it).</summary>
    public void Prepare()
    {
        var shop = Shop();
        var names = OfferNames();
        Offered = null;
        for (var i = 0; i < names.Length && Offered is null; i++)
        {
            var name = names[(_turn + i) % names.Length];
            if (FindAnyType(shop, name) is { isOwner: false } skin)
            {
                Offered = skin;
                _turn = (_turn + i + 1) % names.Length;
            }
        }

        button?.SetActive(Offered is not null);
        if (button?.GetComponent<UiButton>() is { } pressable)
        {
            pressable.interactable = true;
        }

        if (Offered is { } offered)
        {
            LookForAds();
            var free = "FREE " + offered.skinName.ToUpperInvariant() + "\n";
            _watchText = free + "WATCH AD";
            _loadingText = free + "LOADING AD...";
            _noAdText = free + "NO AD AVAILABLE";
            if (label is not null)
            {
                label.text = AdLine();
            }

            if (picture is not null)
            {
                picture.texture = offered.skinImage?.Name;
            }
        }
    }

    protected override void Start() => LookForAds();

    /// <summary>The scene's ad controller, looked for once (the panel may open before this component's first frame).</summary>
    private void LookForAds()
    {
        if (_adsLooked)
        {
            return;
        }

        _adsLooked = true;
        var controllers = Scene.FindComponents<AdMediationScript>();
        _ads = controllers.Count > 0 ? controllers[0] : null;
    }

    protected override void Update()
    {
        if (Offered is not null && label is not null && !ReferenceEquals(label.text, AdLine()))
        {
            label.text = AdLine();
        }
    }

    /// <summary>The offer's text for where the rewarded video stands; without an ad controller, the plain offer.</summary>
    private string AdLine() => _ads is null || _ads.isRewardedAdLoaded ? _watchText
        : _ads.IsRewardedAdLoading ? _loadingText
        : _noAdText;

    /// <summary>The video's reward: the offered skin becomes the player's and is put on. Nothing on offer: nothing.</summary>
    public void Grant()
    {
        if (Offered is not { } skin)
        {
            return;
        }

        var shop = Shop();
        shop.Grant(skin, SkinShop.UnlockByAds);
        shop.Equip(skin);
        SkinDressing.Dress(Scene, skin);
        Offered = null;
        if (label is not null)
        {
            label.text = skin.skinName.ToUpperInvariant() + " IS YOURS";
        }

        if (button?.GetComponent<UiButton>() is { } pressable)
        {
            pressable.interactable = false;
        }
    }

    /// <summary>The names of the remote list, in order; a bad entry is skipped with one warning per list text.</summary>
    private string[] OfferNames()
    {
        var text = RemoteConfigDefaults.SkinOfferListDefault;
        if (GameServices.Current.RemoteConfig is { ValueCount: > 0 } config)
        {
            var served = config.GetValue(RemoteConfigDefaults.SkinOfferList).StringValue;
            if (!string.IsNullOrWhiteSpace(served))
            {
                text = served;
            }
        }

        var names = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (text != _warnedList)
        {
            _warnedList = text;
            foreach (var name in names)
            {
                if (FindAnyType(Shop(), name) is null)
                {
                    Log.Warning($"remote config \"{RemoteConfigDefaults.SkinOfferList}\": \"{name}\" is no skin of resources/{SkinShop.ResourceFolder}; it is never offered");
                }
            }
        }

        return names;
    }

    private static SkinScriptable? FindAnyType(SkinShop shop, string name) =>
        shop.Find(SkinType.Hero, name) ?? shop.Find(SkinType.Weapon, name);

    private SkinShop Shop()
    {
        if (_shop is null)
        {
            var content = GameServices.Current.Content;
            _shop = new SkinShop(GameServices.Current.Settings, content is null ? [] : content.LoadAll<SkinScriptable>(SkinShop.ResourceFolder));
        }

        return _shop;
    }
}
