namespace Slashfall.Game.Skins;

/// <summary>How an attempt to buy a skin ended.</summary>
public enum SkinPurchase
{
    Bought,
    AlreadyOwned,
    TooFewCoins,

    /// <summary>The skin is unlocked by videos, not coins.</summary>
    NotForSale,
}
