using Slashfall.Engine;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Game.Skins;

/// <summary>How one hero skin shows: colours put on the hero's named materials, and the parts (hat, mask, cape) it wears.</summary>
public sealed class HeroLook
{
    public string skinName = string.Empty;

    public MaterialTint[] tints = [];

    /// <summary>Children switched on only while this skin is worn.</summary>
    public GameObject[] parts = [];
}

/// <summary>The colour a skin gives every use of the material named <see cref="material"/>.</summary>
public sealed class MaterialTint
{
    public string material = string.Empty;

    public Color colour = new(1f, 1f, 1f, 1f);
}
