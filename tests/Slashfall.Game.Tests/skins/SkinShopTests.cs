/*
 * Tests the SkinShop rules without a level: buying with coins, unlocking by counted videos,
 * equipping, resetting, and keeping all this across a restart. Open builds a shop over given
 * settings and a small catalogue, and its callback records each unlock in _unlocks. Tests of a
 * restart write to StoredSettings in a temporary folder, dispose them and open the folder again;
 * the others stay in memory. The last test checks the game's real catalogue against the default
 * offer list.
 */
using Slashfall.Engine.Content;
using Slashfall.Engine.Storage;
using Slashfall.Game.GameData;
using Slashfall.Game.Services.Analytics;
using Slashfall.Game.Skins;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Skins;

public sealed class SkinShopTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so stored progress cannot leak from one test into
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("skins").FullName;
    private readonly List<(string Skin, string How)> _unlocks = [];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Builds new objects on every call. After a restart no flag or counter is carried over in
    /// memory, so what the second shop knows must come from the settings. It holds a free skin of
    /// each type, one for coins and one for three videos.
    /// </summary>
    private static SkinScriptable[] Catalogue() =>
    [
        new() { skinType = SkinType.Hero, skinName = "default", isOwner = true },
        new() { skinType = SkinType.Hero, skinName = "knight", isPaid = true, price = 300 },
        new() { skinType = SkinType.Weapon, skinName = "baseweapon", isOwner = true },
        new() { skinType = SkinType.Weapon, skinName = "electricsword", isReward = true, adsLimit = 3 },
    ];

    /// <summary>
    /// The unlock callback adds the skin and the way it was obtained, which lets tests check that a
    /// report is made once or not at all.
    /// </summary>
    private SkinShop Open(IStoredSettings settings, SkinScriptable[]? skins = null) =>
        new(settings, skins ?? Catalogue(), (skin, how) => _unlocks.Add((skin.skinName, how)));

    [Fact]
    public void ResetProgress_LocksTheBoughtAndCountedSkins_AndItStaysSoAfterARestart()
    {
        // The block disposes the settings before the folder is opened again, so the second shop
        // reads what was really stored.
        using (var settings = new StoredSettings(_dir))
        {
            settings.SetInt("coins", 500);
            var shop = Open(settings);
            var knight = shop.Find(SkinType.Hero, "knight")!;
            // The 500 coins cover the price of 300; without a successful purchase the reset would
            // have nothing to take away.
            shop.Buy(knight);
            shop.Equip(knight);
            var sword = shop.Find(SkinType.Weapon, "electricsword")!;
            // Two of three videos: the counter is above zero, but the sword is still locked.
            shop.AdWatched(sword);
            shop.AdWatched(sword);

            shop.ClearProgress();

            // The reset must change the skin objects already held as well as the stored keys.
            Assert.False(knight.isOwner);
            Assert.Equal(0, sword.adsCounter);
            Assert.Equal("default", shop.Equipped(SkinType.Hero)!.skinName);
            foreach (var key in new[] { "skin_owned_knight", "skin_ads_electricsword", "current_player_skin" })
            {
                Assert.False(settings.HasKey(key), key);
            }
        }

        using var reopened = new StoredSettings(_dir);
        var again = Open(reopened);
        Assert.False(again.Find(SkinType.Hero, "knight")!.isOwner);
        // The free skin stays owned, because its ownership comes from the catalogue and not from a
        // stored key.
        Assert.True(again.Find(SkinType.Hero, "default")!.isOwner);
        Assert.Equal(0, again.Find(SkinType.Weapon, "electricsword")!.adsCounter);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(299)]
    public void BuyingWithTooFewCoins_ChangesNothing(int coins)
    {
        var settings = StoredSettings.CreateInMemory();
        settings.SetInt("coins", coins);
        var shop = Open(settings);
        var knight = shop.Find(SkinType.Hero, "knight")!;

        Assert.Equal(SkinPurchase.TooFewCoins, shop.Buy(knight));

        Assert.Equal(coins, settings.GetInt("coins", -1));
        Assert.False(knight.isOwner);
        // Equipping a skin that is not owned is refused with false.
        Assert.False(shop.Equip(knight));
        Assert.Empty(_unlocks);
    }

    [Fact]
    public void BuyingWithEnoughCoins_SpendsThePriceOnceAndReportsTheUnlock()
    {
        var settings = StoredSettings.CreateInMemory();
        settings.SetInt("coins", 320);
        var shop = Open(settings);
        var knight = shop.Find(SkinType.Hero, "knight")!;

        Assert.Equal(SkinPurchase.Bought, shop.Buy(knight));
        // The second purchase is turned down before any coins are taken: 320 − 300 leaves 20, and
        // one unlock is reported.
        Assert.Equal(SkinPurchase.AlreadyOwned, shop.Buy(knight));

        Assert.Equal(20, settings.GetInt("coins", -1));
        Assert.True(knight.isOwner);
        Assert.Equal([("knight", "coins")], _unlocks);
        // The sword is a reward skin, so coins cannot buy it whatever the balance.
        Assert.Equal(SkinPurchase.NotForSale, shop.Buy(shop.Find(SkinType.Weapon, "electricsword")!));
    }

    [Fact]
    public void TheAdCounter_UnlocksOnTheVideoThatReachesTheLimit_AndStopsThere()
    {
        var settings = StoredSettings.CreateInMemory();
        var shop = Open(settings);
        var sword = shop.Find(SkinType.Weapon, "electricsword")!;

        // AdWatched returns whether the skin is owned after the video: false at 1 and 2 of 3, true
        // at the third.
        Assert.False(shop.AdWatched(sword));
        Assert.False(shop.AdWatched(sword));
        Assert.Equal(2, sword.adsCounter);
        Assert.Empty(_unlocks);

        Assert.True(shop.AdWatched(sword));
        // A fourth video still answers true, but the counter stays at 3 and no second unlock is
        // reported.
        Assert.True(shop.AdWatched(sword));

        Assert.Equal(3, sword.adsCounter);
        Assert.Equal([("electricsword", "ads")], _unlocks);
        Assert.Equal(3, settings.GetInt("skin_ads_electricsword", -1));
    }

    [Fact]
    public void OwningTheCountAndTheEquippedSkins_SurviveARestart()
    {
        using (var settings = new StoredSettings(_dir))
        {
            settings.SetInt("coins", 500);
            var shop = Open(settings);
            var knight = shop.Find(SkinType.Hero, "knight")!;
            shop.Buy(knight);
            Assert.True(shop.Equip(knight));
            // A single video, so that a partly filled counter is shown to survive too.
            shop.AdWatched(shop.Find(SkinType.Weapon, "electricsword")!);
        }

        using var reopened = new StoredSettings(_dir);
        var again = Open(reopened);

        Assert.Equal("knight", reopened.GetString("current_player_skin", "none"));
        Assert.Equal("knight", again.Equipped(SkinType.Hero)!.skinName);
        Assert.True(again.Find(SkinType.Hero, "knight")!.isOwner);
        Assert.Equal(1, again.Find(SkinType.Weapon, "electricsword")!.adsCounter);
        // No weapon was ever equipped, so the free one is worn.
        Assert.Equal("baseweapon", again.Equipped(SkinType.Weapon)!.skinName);
    }

    [Theory]
    [InlineData("electricsword")]
    [InlineData("no-such-skin")]
    public void AStoredSkinThatIsNotOwnedOrUnknown_WearsTheFreeOne(string stored)
    {
        var settings = StoredSettings.CreateInMemory();
        settings.SetString("current_weapon_skin", stored);

        Assert.Equal("baseweapon", Open(settings).Equipped(SkinType.Weapon)!.skinName);
    }

    [Fact]
    public void TheGamesCatalogue_HasEveryOfferedSkinAtItsListIndex()
    {
        var skins = new ContentFolder(FirstLevel.ContentRoot).LoadAll<SkinScriptable>(SkinShop.ResourceFolder);
        // Splits at the commas and trims the blanks, so each name can be compared exactly.
        var offered = RemoteConfigDefaults.SkinOfferListDefault.Split(',', StringSplitOptions.TrimEntries);

        Assert.True(skins.Count(s => s.skinType == SkinType.Hero) >= 8);
        Assert.True(skins.Count(s => s.skinType == SkinType.Weapon) >= 8);
        Assert.Equal(16, offered.Length);
        for (var i = 0; i < offered.Length; i++)
        {
            var skin = Assert.Single(skins, s => s.skinName == offered[i]);
            // The index is stored as text, so the position in the list is formatted with the
            // invariant culture before comparing. The first name must carry "0", the last "15".
            Assert.Equal(("skin_offer_list", i.ToString(System.Globalization.CultureInfo.InvariantCulture)), (skin.remoteConfigKey, skin.remoteConfigListIndex));
            // Exclusive or: a skin that is both paid and a reward fails, and so does one that is
            // neither.
            Assert.True(skin.isPaid ^ skin.isReward, skin.skinName + " is unlocked one way");
        }

        Assert.Contains(skins, s => s.skinName == "electricsword" && s.skinType == SkinType.Weapon);
        Assert.Contains(skins, s => s.skinName == "firesword" && s.skinType == SkinType.Weapon);
    }
}
