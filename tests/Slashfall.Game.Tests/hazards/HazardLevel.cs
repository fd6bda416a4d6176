using System.Globalization;
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.GameData;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>
/// A hazard level as the game plays it: the game's level scene started at the level's record (as
/// "--level N" does), on a fresh installation, run headless, its events traced.
/// </summary>
internal sealed class HazardLevel : PlayedLevel
{
    private readonly string _recordFile;

    public HazardLevel(string recordFile)
        : this(LevelNumberOf(recordFile), recordFile)
    {
    }

    /// <summary>The level of <paramref name="levelNumber"/>, hand-made or generated, as "--level N" starts it.</summary>
    public HazardLevel(int levelNumber)
        : this(levelNumber, $"level-{levelNumber}.json")
    {
    }

    private HazardLevel(int levelNumber, string recordFile)
        : base(levelNumber, keepServicesContent: false)
    {
        _recordFile = recordFile;
        Assert.True(Result.Succeeded, Result.Error?.ToString());
        Host.Step();
        Stage = LevelStage.Of(Scene).Built ?? throw new InvalidOperationException($"level {levelNumber} ({recordFile}) was not built");
    }

    public GameObject Stage { get; }

    public StateMachine Watch => Stage.GetComponent<StateMachine>()!;

    public GameObject Hero => Stage.FindChild("Hero")!;

    /// <summary>The world position of an object of the stage, by path.</summary>
    public Vector3 At(string path) => Stage.FindPath(path)!.Transform.Position;

    /// <summary>A stroke straight through <paramref name="target"/>, <paramref name="reach"/> to each side along <paramref name="direction"/>.</summary>
    public void SliceThrough(Vector3 target, Vector3 direction, float reach = 0.6f, int frames = 8)
    {
        var d = Vector3.Normalize(direction) * reach;
        Drag(target - d, target + d, frames);
    }

    public int Count(string broadcast) => BroadcastEvents().Count(e => e == broadcast);

    /// <summary>Cuts "Enemy 1" and "Enemy 2" across the chest, one after the other.</summary>
    public void CutBothEnemies()
    {
        SliceThrough(At("Enemy 1") + new Vector3(0, 1.2f, 0), Vector3.UnitX, 0.6f, frames: 8);
        SliceThrough(At("Enemy 2") + new Vector3(0, 1.2f, 0), Vector3.UnitX, 0.6f, frames: 8);
    }

    /// <summary>A level lost to its hazard: no error, one hit on the hero, one "LEVEL FAILED", and the game flow's fail panel.</summary>
    public void AssertLostToTheHazard()
    {
        Assert.Empty(Errors);
        Assert.Equal(1, Count("Hero Hit"));
        Assert.Equal(1, Count("LEVEL FAILED"));
        Assert.True(Scene.Find("HUD")!.FindChild("Fail")!.ActiveSelf); // the game flow's fail panel
    }

    /// <summary>A level won clean: no error, both enemies cut, the hero never hit, the stage cleared and the complete panel up.</summary>
    public void AssertWonClean()
    {
        Assert.Empty(Errors);
        Assert.Equal(2, Count("Enemy Sliced"));
        Assert.Equal(0, Count("Hero Hit"));
        Assert.Equal(0, Count("LEVEL FAILED"));
        Assert.Equal("Cleared", Watch.ActiveStateName);
        Assert.True(Scene.Find("HUD")!.FindChild("Complete")!.ActiveSelf);
    }

    /// <summary>
    /// With SLASHFALL_HAZARD_REPLAYS set to a folder, writes the scripted strokes there as an input
    /// recording for the desktop's "--replay", to watch the same run in a window.
    /// </summary>
    protected override void BeforeTearDown()
    {
        var folder = Environment.GetEnvironmentVariable("SLASHFALL_HAZARD_REPLAYS");
        if (string.IsNullOrEmpty(folder) || Pointer.Count == 0)
        {
            return;
        }

        var width = Scene.Screen.Width;
        var height = Scene.Screen.Height;
        var lines = Pointer.Select(p => string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"frame\":{p.Frame},\"dt\":{Host.FrameTime},\"width\":{width},\"height\":{height},\"x\":{p.At.X},\"y\":{p.At.Y},\"buttons\":{(p.Down ? 1 : 0)}}}"))
            .Append(string.Create(CultureInfo.InvariantCulture, $"{{\"frame\":{Host.Frame},\"dt\":{Host.FrameTime},\"width\":{width},\"height\":{height},\"x\":0,\"y\":0,\"buttons\":0}}"));
        File.WriteAllLines(Path.Combine(folder, Path.GetFileNameWithoutExtension(_recordFile) + ".jsonl"), lines);
    }
}
