using System.Numerics;

namespace Slashfall.Game.GameData;

/// <summary>
/// One hero or weapon skin: name, rarity, pictures and their placement, how it is unlocked, whether
/// the player owns it, and the remote-configuration entry that concerns it. The state machines
/// reference these records directly.
/// </summary>
public sealed class SkinScriptable
{
    public SkinType skinType;

    public string skinName = string.Empty;

    public string skinRarity = string.Empty;

    public Sprite? skinImage;

    /// <summary>The picture in its off state.</summary>
    public Sprite? skinOffImage;

    public Vector3 imagePosition;

    public Vector3 imageScale;

    public Vector3 thumbnailPosition;

    public Vector3 thumbnailScale;

    /// <summary>Unlocked by watching rewarded advertisements.</summary>
    public bool isReward;

    /// <summary>Rewarded advertisements that unlock it.</summary>
    public int adsLimit;

    /// <summary>Rewarded advertisements watched toward it so far.</summary>
    public int adsCounter;

    /// <summary>Bought for <see cref="price"/>.</summary>
    public bool isPaid;

    public int price;

    public bool isOwner;

    /// <summary>Key of the remote-configuration value that concerns this skin.</summary>
    public string remoteConfigKey = string.Empty;

    /// <summary>Position, written as text, of this skin's entry in the list under <see cref="remoteConfigKey"/>.</summary>
    public string remoteConfigListIndex = string.Empty;
}
