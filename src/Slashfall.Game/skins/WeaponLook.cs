using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Game.Skins;

/// <summary>How one weapon skin shows: the blade's and trail's colour and, when set, the blade's mesh.</summary>
public sealed class WeaponLook
{
    public string skinName = string.Empty;

    /// <summary>High range allowed: above 1 reads as glow.</summary>
    public Color colour = new(1f, 1f, 1f, 1f);

    public Mesh? mesh;
}
