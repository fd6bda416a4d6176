using Slashfall.Engine.Content;

namespace Slashfall.Game.GameData;

/// <summary>
/// One level: which content to build, whether it is a tutorial or a boss level, the boss's health,
/// the top border and its names. Stored as a JSON record under the resource folder "Levels"; the
/// level's state machines read and change the fields.
/// </summary>
public sealed class LevelScriptable
{
    /// <summary>Resource folder that holds the level records.</summary>
    public const string ResourceFolder = "Levels";

    /// <summary>The level's content, built into the scene when the level is played.</summary>
    public ObjectTemplate? levelTemplate;

    public bool levelTutorial;

    /// <summary>World height of the level's top border.</summary>
    public float levelBorderTop;

    public bool levelBoss;

    public int levelBossHealth;

    /// <summary>Reported to analytics as the level name.</summary>
    public string levelName = string.Empty;

    public string levelSuffix = string.Empty;
}
