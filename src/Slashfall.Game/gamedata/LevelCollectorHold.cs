using System.Globalization;
using Slashfall.Engine;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Hosting;

namespace Slashfall.Game.GameData;

/// <summary>
/// Keeps the garbage collector off while a level plays: it collects as the level is built (a frame
/// that is long anyway) and holds until the level is cleared, so a stroke through a crowd never
/// stops for a collection. The level's garbage waits for the next level's build. A level that
/// allocates more than <see cref="BudgetBytes"/> gets the collector back for the rest of it. The
/// collector is the process's: the game turns this on for its one scene, tests that run many scenes
/// side by side leave it off.
/// </summary>
public sealed class LevelCollectorHold : ISceneSystem
{
    /// <summary>What a level may allocate without a collection: a hundred enemies cut in one stroke allocate about 30 MB.</summary>
    public const long DefaultBudgetBytes = 256L << 20;

    private long _allocatedAtBuild = -1;
    private string _levelName = "";

    private LevelCollectorHold(Scene scene, long budgetBytes)
    {
        BudgetBytes = budgetBytes;
        var stage = LevelStage.Of(scene);
        stage.LevelBuilt += Hold;
        stage.Cleared += Release;
    }

    public int Order => 900;

    /// <summary>The budget each level's hold asks for.</summary>
    public long BudgetBytes { get; }

    /// <summary>Levels that ended with the collector still held off.</summary>
    public int LevelsHeld { get; private set; }

    /// <summary>Levels that got the collector back before they ended (budget spent, or a collection forced).</summary>
    public int LevelsReleasedEarly { get; private set; }

    /// <summary>Turns the hold on for <paramref name="scene"/>'s levels (once; later calls return the same system).</summary>
    public static LevelCollectorHold Enable(Scene scene, long budgetBytes = DefaultBudgetBytes)
        => scene.GetOrAddSystem(s => new LevelCollectorHold(s, budgetBytes));

    private void Hold(GameObject root, string levelName)
    {
        _levelName = levelName;
        if (!CollectorHold.Begin(BudgetBytes))
        {
            Log.Info($"level \"{levelName}\": the collector runs as usual (the runtime would not set {BudgetBytes >> 20} MB aside)");
            _allocatedAtBuild = -1;
            return;
        }

        _allocatedAtBuild = GC.GetTotalAllocatedBytes();
        Log.Info($"level \"{levelName}\": the collector is held off while it plays, for up to {BudgetBytes >> 20} MB");
    }

    private void Release()
    {
        if (_allocatedAtBuild < 0)
        {
            return;
        }

        var allocatedMb = (GC.GetTotalAllocatedBytes() - _allocatedAtBuild) / (1024.0 * 1024.0);
        var held = CollectorHold.End();
        if (held)
        {
            LevelsHeld++;
        }
        else
        {
            LevelsReleasedEarly++;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"level \"{_levelName}\": {allocatedMb:0.0} MB allocated while it played, {(held ? "no collection" : "the collector came back before the end")}"));
        _allocatedAtBuild = -1;
    }
}
