using Slashfall.Engine;

namespace Slashfall.Game.Blade;

/// <summary>
/// The scene's one holder of the boss cut score: how many cuts of "Boss" bodies were accepted since
/// it was last enabled. A second one in a scene removes itself; the first keeps counting.
/// </summary>
public sealed class SliceData : Component
{
    /// <summary>The active holder; a destroyed holder (a level left behind) counts as none.</summary>
    public static SliceData? instance { get; private set; }

    /// <summary>Accepted cuts of "Boss"-tagged bodies since the holder was last enabled.</summary>
    public int cutScore;

    protected override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            Scene.Destroy(this);
            return;
        }

        instance = this;
    }

    protected override void OnEnable() => cutScore = 0;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
