using Slashfall.Engine;

namespace Slashfall.Game.Blade;

/// <summary>
/// Lists the extra objects to destroy when the body that carries this marker is cut (a helmet's
/// glow, a target marker). The clean-up of each cut half destroys them; the marker does nothing itself.
/// </summary>
public sealed class DestroyWhenSlice : Component
{
    /// <summary>Objects destroyed when the body is cut; empty entries are skipped.</summary>
    public GameObject?[] destroyObjects = [];
}
