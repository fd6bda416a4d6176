namespace Slashfall.Game.GameData;

/// <summary>What a skin dresses.</summary>
public enum SkinType
{
    /// <summary>A skin for the hero character.</summary>
    Hero = 0,

    /// <summary>A skin for the hero's weapon, the blade.</summary>
    Weapon = 1,
}
