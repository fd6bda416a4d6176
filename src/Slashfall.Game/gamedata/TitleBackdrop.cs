using Slashfall.Engine;
using Slashfall.Engine.Content;

namespace Slashfall.Game.GameData;

/// <summary>
/// The scenery behind the title: a set with the hero on guard, built as the level stage so that
/// the first level's build clears it like any level before it. Showing it again while it stands
/// keeps it (the title redraws its texts on a coins change without a pop of the world behind).
/// </summary>
public sealed class TitleBackdrop : Component
{
    /// <summary>What stands behind the title; none: the title shows over an empty world.</summary>
    public ObjectTemplate? template;

    private GameObject? _shown;

    /// <summary>Builds the backdrop in place of whatever level stood (called by the game flow's title).</summary>
    public void Show()
    {
        var stage = LevelStage.Of(Scene);
        if (_shown.IsAlive() && ReferenceEquals(stage.Built, _shown))
        {
            return;
        }

        if (template is null)
        {
            stage.Clear();
            _shown = null;
            return;
        }

        var backdrop = template;
        _shown = stage.Build(() => backdrop.Instantiate(Scene, null), "title backdrop");
    }
}
