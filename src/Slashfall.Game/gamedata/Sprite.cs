namespace Slashfall.Game.GameData;

/// <summary>
/// A picture shown in the skin menus, named in content and resolved through the asset registry.
/// Only the state machines and the menus look inside; the game's code passes it along.
/// </summary>
public sealed class Sprite(string name)
{
    public string Name { get; } = name;

    public override string ToString() => Name;
}
