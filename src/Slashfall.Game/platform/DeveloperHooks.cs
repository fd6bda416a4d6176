namespace Slashfall.Game.Platform;

/// <summary>What the developer menu can force on the services for a test: whether ad requests fill.</summary>
public interface IAdFillControl
{
    /// <summary>True: every ad request fills; false: none does; null: the network's own fill rate.</summary>
    bool? ForcedFill { get; set; }
}
