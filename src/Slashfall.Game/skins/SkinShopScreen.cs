using System.Globalization;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.UI;
using Slashfall.Game.GameData;
using Slashfall.Game.Platform;
using Slashfall.Game.StateMachines;

namespace Slashfall.Game.Skins;

/// <summary>
/// The skins screen's cards: one per skin of the open tab (hero or weapon), each showing its name
/// and its state (price, "WATCH N ADS", owned, equipped). Pressing a card buys, equips or asks for
/// a rewarded video: for a video it broadcasts "SKIN VIDEO" and the screen's machine runs the
/// placement, calling <see cref="VideoRewarded"/> when the reward is granted. Putting a skin on
/// dresses the level's hero and blade at once, so the preview behind the screen shows it.
/// </summary>
public sealed class SkinShopScreen : Component
{
    public const string VideoEvent = "SKIN VIDEO";

    /// <summary>Where the cards are laid out, three to a row.</summary>
    [SceneField]
    private GameObject? cardArea = null;

    /// <summary>Shows the coins and what the last press did.</summary>
    [SceneField]
    private UiText? status = null;

    /// <summary>Shows a skin of the open tab turning (the skin studio's preview): the one last pressed, else the equipped one.</summary>
    [SceneField]
    private UiImage? preview = null;

    [SceneField]
    private Vector2 cardSize = new(190f, 118f);

    /// <summary>Height of the card's picture box, above the name and state.</summary>
    [SceneField]
    private float pictureHeight = 60f;

    [SceneField]
    private float cardSpacing = 14f;

    [SceneField]
    private Color lockedColour = new(0.66f, 0.68f, 0.76f);

    [SceneField]
    private Color ownedColour = new(0.55f, 0.75f, 1f);

    [SceneField]
    private Color equippedColour = new(0.4f, 0.9f, 0.5f);

    [SceneField]
    private Color videoColour = new(1f, 0.8f, 0.35f);

    private readonly List<(UiButton Button, UiImage Picture, UiText State, SkinScriptable Skin)> _cards = [];
    private SkinStudio? _studio;
    private SkinShop? _shop;
    private SkinType _tab = SkinType.Hero;
    private SkinScriptable? _awaitingVideo;
    private string _message = string.Empty;

    public SkinShop? Shop => _shop;

    public SkinType Tab => _tab;

    /// <summary>The skin a rewarded video is being watched for, if any.</summary>
    public SkinScriptable? AwaitingVideo => _awaitingVideo;

    protected override void Start()
    {
        EnsureShop();
        var studios = Scene.FindComponents<SkinStudio>();
        _studio = studios.Count > 0 ? studios[0] : null;
        if (preview is not null)
        {
            preview.texture = SkinStudio.PreviewKey;
        }

        BuildCards();
        ShowPreview();
    }

    private SkinShop EnsureShop()
    {
        if (_shop is null)
        {
            var content = GameServices.Current.Content;
            _shop = new SkinShop(GameServices.Current.Settings, content is null ? [] : content.LoadAll<SkinScriptable>(SkinShop.ResourceFolder));
        }

        return _shop;
    }

    /// <summary>
    /// The settings' "reset progress": every skin but the free ones locked again, video counts at
    /// zero, the free skins worn. Works whether or not the screen was ever opened.
    /// </summary>
    public void ResetProgress()
    {
        var shop = EnsureShop();
        shop.ClearProgress();
        _awaitingVideo = null;
        _message = string.Empty;
        foreach (var type in (ReadOnlySpan<SkinType>)[SkinType.Hero, SkinType.Weapon])
        {
            if (shop.Equipped(type) is { } free)
            {
                SkinDressing.Dress(Scene, free);
            }
        }

        Refresh();
    }

    protected override void OnEnable()
    {
        if (_shop is not null)
        {
            _message = string.Empty;
            Refresh();
            ShowPreview();
        }
    }

    protected override void OnDisable() => _studio?.HidePreview();

    /// <summary>The preview turns the equipped skin of the open tab (as the tab opens, before any press).</summary>
    private void ShowPreview()
    {
        if (_shop?.Equipped(_tab) is { } worn)
        {
            _studio?.ShowPreview(worn);
        }
    }

    public void ShowHeroTab() => SwitchTab(SkinType.Hero);

    public void ShowWeaponTab() => SwitchTab(SkinType.Weapon);

    /// <summary>What a press on the card of <paramref name="skin"/> does.</summary>
    public void Press(SkinScriptable skin)
    {
        if (_shop is null)
        {
            return;
        }

        // The player looks at what they pressed, bought or not; the tab's next opening shows the equipped one again.
        _studio?.ShowPreview(skin);
        if (skin.isOwner)
        {
            _shop.Equip(skin);
            SkinDressing.Dress(Scene, skin);
            _message = Upper(skin.skinName) + " EQUIPPED";
        }
        else if (skin.isPaid)
        {
            _message = _shop.Buy(skin) switch
            {
                SkinPurchase.Bought => Upper(skin.skinName) + " UNLOCKED",
                SkinPurchase.TooFewCoins => "NOT ENOUGH COINS",
                _ => string.Empty,
            };
        }
        else if (skin.isReward)
        {
            _awaitingVideo = skin;
            this.BroadcastEvent(VideoEvent);
        }

        Refresh();
    }

    /// <summary>The machine's call when the video's reward is granted: one more toward the skin waited for.</summary>
    public void VideoRewarded()
    {
        if (_shop is null || _awaitingVideo is not { } skin)
        {
            return;
        }

        _awaitingVideo = null;
        _message = _shop.AdWatched(skin) ? Upper(skin.skinName) + " UNLOCKED" : "VIDEO " + Count(skin.adsCounter) + "/" + Count(skin.adsLimit);
        Refresh();
    }

    /// <summary>The machine's call when the video closed without a reward.</summary>
    public void VideoClosed() => _awaitingVideo = null;

    /// <summary>The machine's call when no video was ready to play: the status line says why ("LOADING AD...", "NO AD AVAILABLE").</summary>
    public void VideoUnavailable(string reason)
    {
        _awaitingVideo = null;
        _message = reason;
        Refresh();
    }

    private void SwitchTab(SkinType tab)
    {
        _tab = tab;
        _message = string.Empty;
        BuildCards();
        ShowPreview();
    }

    private void BuildCards()
    {
        if (_shop is null || !cardArea.IsAlive())
        {
            return;
        }

        foreach (var card in _cards)
        {
            Scene.Destroy(card.Button.GameObject);
        }

        _cards.Clear();
        var index = 0;
        foreach (var skin in _shop.Skins)
        {
            if (skin.skinType == _tab)
            {
                _cards.Add(MakeCard(skin, index++));
            }
        }

        Refresh();
    }

    private (UiButton, UiImage, UiText, SkinScriptable) MakeCard(SkinScriptable skin, int index)
    {
        var card = Scene.CreateObject("Card " + skin.skinName, cardArea!.Transform);
        var button = card.AddComponent<UiButton>();
        var column = index % 3;
        var row = index / 3;
        var position = new Vector2((column - 1) * (cardSize.X + cardSpacing), row * (cardSize.Y + cardSpacing));
        button.Place(new Vector2(0.5f, 0f), position, cardSize, new Vector2(0.5f, 0f));
        button.Clicked += _ => Press(skin);

        var picture = Picture(card, skin);
        var name = Label(card, "Name", 18f, new Vector2(0f, pictureHeight + 4f));
        name.text = Upper(skin.skinName);
        var state = Label(card, "State", 15f, new Vector2(0f, pictureHeight + 30f));
        return (button, picture, state, skin);
    }

    /// <summary>The skin's picture in the top of its card, moved and sized by the record's image placement.</summary>
    private UiImage Picture(GameObject card, SkinScriptable skin)
    {
        var image = Scene.CreateObject("Picture", card.Transform).AddComponent<UiImage>();
        var box = new Vector2(cardSize.X - 12f, pictureHeight);
        var scale = skin.imageScale == Vector3.Zero ? Vector2.One : new Vector2(skin.imageScale.X, skin.imageScale.Y);
        var centre = new Vector2(skin.imagePosition.X * box.X, 4f + (box.Y * 0.5f) - (skin.imagePosition.Y * box.Y));
        image.Place(new Vector2(0.5f, 0f), centre, box * scale, new Vector2(0.5f, 0.5f));
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    private UiText Label(GameObject card, string name, float size, Vector2 top)
    {
        var text = Scene.CreateObject(name, card.Transform).AddComponent<UiText>();
        text.Place(new Vector2(0.5f, 0f), top, new Vector2(cardSize.X - 10f, 26f), new Vector2(0.5f, 0f));
        text.fontSize = size;
        text.color = new Color(0.12f, 0.08f, 0.05f);
        return text;
    }

    private void Refresh()
    {
        if (_shop is null)
        {
            return;
        }

        var equipped = _shop.Equipped(_tab);
        foreach (var (button, picture, state, skin) in _cards)
        {
            var worn = ReferenceEquals(skin, equipped);
            picture.texture = (skin.isOwner ? skin.skinImage : skin.skinOffImage)?.Name;
            state.text = worn ? "EQUIPPED"
                : skin.isOwner ? "OWNED"
                : skin.isPaid ? Count(skin.price) + " COINS"
                : VideosLeft(Math.Max(1, skin.adsLimit) - skin.adsCounter);
            var colour = worn ? equippedColour : skin.isOwner ? ownedColour : skin.isPaid ? lockedColour : videoColour;
            button.color = colour;
            button.normalColor = colour;
        }

        if (status is not null)
        {
            var coins = "COINS " + Count(_shop.Coins);
            status.text = _message.Length == 0 ? coins : coins + "   " + _message;
        }
    }

    private static string VideosLeft(int left) => left == 1 ? "WATCH 1 AD" : "WATCH " + Count(left) + " ADS";

    private static string Upper(string text) => text.ToUpperInvariant();

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);
}
