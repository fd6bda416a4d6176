using Slashfall.Engine;
using Slashfall.Game.Platform;

namespace Slashfall.Game.GameData;

/// <summary>
/// Collects every level record of the resource folder "Levels" into <see cref="levelList"/>, which
/// the level's state machines index.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Load the level records as soon as the component is created.</summary>
    public bool isActive;

    /// <summary>All level records, in the order the resource loader returned them. Borrowed, shared records.</summary>
    [NonSerialized]
    public LevelScriptable[] levelList = [];

    protected override void Awake()
    {
        if (isActive)
        {
            LoadLevelRecords();
        }
    }

    internal void Initialize() => LoadLevelRecords();

    /// <summary>Replaces <see cref="levelList"/> with every record under "Levels"; no content folder gives an empty list.</summary>
    internal void LoadLevelRecords()
    {
        var content = GameServices.Current.Content;
        levelList = content is null ? [] : content.LoadAll<LevelScriptable>(LevelScriptable.ResourceFolder);
    }
}
