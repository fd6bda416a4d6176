using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Storage;
using Slashfall.Game.GameData;
using Slashfall.Game.Services.Analytics;

namespace Slashfall.Game.Skins;

/// <summary>
/// The player's side of the skin catalogue: what is owned, how many rewarded videos were watched
/// toward each skin, buying with saved coins and putting a skin on. The records are shared content
/// objects, so <see cref="SkinScriptable.isOwner"/> and <see cref="SkinScriptable.adsCounter"/> are
/// written on them for the menus to read; the stored settings are what survives a restart.
/// </summary>
public sealed class SkinShop
{
    /// <summary>Resource folder of the skin records.</summary>
    public const string ResourceFolder = "Skins";

    /// <summary>Integer: the player's saved coins (the level flow adds to it).</summary>
    public const string CoinsKey = "coins";

    /// <summary>Integer flag, 1 once the skin named after the prefix is the player's.</summary>
    public const string OwnedKeyPrefix = "skin_owned_";

    /// <summary>Integer: rewarded videos watched toward the skin named after the prefix.</summary>
    public const string AdsKeyPrefix = "skin_ads_";

    /// <summary>The unlock types reported with "skin_unlock".</summary>
    public const string UnlockByCoins = "coins";

    public const string UnlockByAds = "ads";

    private readonly IStoredSettings _settings;
    private readonly SkinScriptable[] _skins;
    private readonly Action<SkinScriptable, string> _reportUnlock;

    public SkinShop(IStoredSettings settings, SkinScriptable[] skins, Action<SkinScriptable, string>? reportUnlock = null)
    {
        _settings = settings;
        _skins = skins;
        _reportUnlock = reportUnlock ?? ((skin, how) => AnalyticsEvents.Instance?.SkinUnlock(skin, how));
        Restore();
    }

    public IReadOnlyList<SkinScriptable> Skins => _skins;

    public int Coins => _settings.GetInt(CoinsKey, 0);

    /// <summary>The skin named <paramref name="skinName"/> of that type, or null.</summary>
    public SkinScriptable? Find(SkinType type, string skinName)
    {
        foreach (var skin in _skins)
        {
            if (skin.skinType == type && skin.skinName == skinName)
            {
                return skin;
            }
        }

        return null;
    }

    /// <summary>
    /// The skin the player wears of that type: the stored one while it is a known skin the player
    /// owns, else the first owned skin of the type (the free one), else null.
    /// </summary>
    public SkinScriptable? Equipped(SkinType type)
    {
        var stored = _settings.GetString(EquipKey(type), string.Empty);
        if (Find(type, stored) is { isOwner: true } worn)
        {
            return worn;
        }

        foreach (var skin in _skins)
        {
            if (skin.skinType == type && skin.isOwner)
            {
                return skin;
            }
        }

        return null;
    }

    /// <summary>Buys a skin for its price: nothing changes unless it is for sale, not owned, and the coins cover it.</summary>
    public SkinPurchase Buy(SkinScriptable skin)
    {
        if (skin.isOwner)
        {
            return SkinPurchase.AlreadyOwned;
        }

        if (!skin.isPaid)
        {
            return SkinPurchase.NotForSale;
        }

        var coins = Coins;
        if (coins < skin.price)
        {
            return SkinPurchase.TooFewCoins;
        }

        _settings.SetInt(CoinsKey, coins - skin.price);
        Own(skin, UnlockByCoins);
        return SkinPurchase.Bought;
    }

    /// <summary>
    /// Counts one finished rewarded video toward a skin unlocked by videos; the one that reaches
    /// <see cref="SkinScriptable.adsLimit"/> unlocks it. Returns whether the skin is now owned.
    /// </summary>
    public bool AdWatched(SkinScriptable skin)
    {
        if (skin.isOwner || !skin.isReward)
        {
            return skin.isOwner;
        }

        var limit = Math.Max(1, skin.adsLimit);
        skin.adsCounter = Math.Min(limit, skin.adsCounter + 1);
        _settings.SetInt(AdsKeyPrefix + skin.skinName, skin.adsCounter);
        if (skin.adsCounter >= limit)
        {
            Own(skin, UnlockByAds);
        }

        return skin.isOwner;
    }

    /// <summary>Gives a skin outright (an offer after a level); reports the unlock like the other ways.</summary>
    public void Grant(SkinScriptable skin, string unlockType)
    {
        if (!skin.isOwner)
        {
            Own(skin, unlockType);
        }
    }

    /// <summary>Puts on an owned skin: the stored key of its type names it. A skin not owned stays off.</summary>
    public bool Equip(SkinScriptable skin)
    {
        if (!skin.isOwner)
        {
            return false;
        }

        _settings.SetString(EquipKey(skin.skinType), skin.skinName);
        return true;
    }

    /// <summary>
    /// "Reset progress": forgets every skin bought or unlocked, every video counted toward one and
    /// the skins put on, so the player is back to the free skins.
    /// </summary>
    public void ClearProgress()
    {
        foreach (var skin in _skins)
        {
            _settings.DeleteKey(OwnedKeyPrefix + skin.skinName);
            _settings.DeleteKey(AdsKeyPrefix + skin.skinName);
            skin.isOwner = false;
            skin.adsCounter = 0;
        }

        _settings.DeleteKey(StoredKeys.CurrentPlayerSkin);
        _settings.DeleteKey(StoredKeys.CurrentWeaponSkin);
        Restore();
    }

    public static string EquipKey(SkinType type) =>
        type == SkinType.Hero ? StoredKeys.CurrentPlayerSkin : StoredKeys.CurrentWeaponSkin;

    private void Own(SkinScriptable skin, string unlockType)
    {
        skin.isOwner = true;
        _settings.SetInt(OwnedKeyPrefix + skin.skinName, 1);
        _reportUnlock(skin, unlockType);
    }

    /// <summary>Reads ownership and video counts back; a skin free of both price and videos is always owned.</summary>
    private void Restore()
    {
        foreach (var skin in _skins)
        {
            if (skin.skinName.Length == 0)
            {
                Log.Error($"resources/{ResourceFolder}: a {skin.skinType} skin has no skinName; it cannot be saved");
                continue;
            }

            var free = !skin.isPaid && !skin.isReward;
            skin.isOwner = free || skin.isOwner || _settings.GetInt(OwnedKeyPrefix + skin.skinName, 0) == 1;
            var limit = Math.Max(1, skin.adsLimit);
            skin.adsCounter = Math.Clamp(_settings.GetInt(AdsKeyPrefix + skin.skinName, 0), 0, limit);
        }
    }
}
