using System.Numerics;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The first level loaded from the game's own content folder, run headless, with its log and its events recorded.</summary>
internal sealed class FirstLevel : PlayedLevel
{
    /// <param name="recordFile">Play the level of this record file (in "resources/Levels") as if launched with "--level"; none: the first level.</param>
    public FirstLevel(string? recordFile = null)
        : this(recordFile is null ? 0 : LevelNumberOf(recordFile))
    {
    }

    /// <param name="launchLevel">Play from this level number as "--level" does; 0: from the title, at the saved level.</param>
    public FirstLevel(int launchLevel)
        : base(launchLevel, keepServicesContent: true)
    {
        if (Result.Succeeded)
        {
            StartPlaying();
        }
    }

    /// <summary>The content folder of the desktop executable, found from the test's output folder.</summary>
    public static string ContentRoot => SourceTree.Content;

    public int Score => GameFlow.GetVariable<FsmInt>("score")!.Value;

    /// <summary>The title shows first: tap to play, and wait until the first level is built and started.</summary>
    private void StartPlaying()
    {
        Host.Step();
        var play = Scene.Find("Tap To Play")?.GetComponent<Slashfall.Engine.UI.UiButton>();
        if (play is null)
        {
            return;
        }

        Slashfall.Engine.UI.UiHitTest.Click(play);
        Host.RunUntil(() => GameFlow.ActiveStateName is "Play", maxFrames: 900);
    }

    /// <summary>
    /// The point <paramref name="height"/> above the line the enemies stand on, at <paramref name="x"/>
    /// on the play plane: the line through the feet of the leftmost and the rightmost standing enemy,
    /// so a stroke along it at chest height crosses every enemy between its ends, wherever the level
    /// puts them.
    /// </summary>
    public Vector3 OnStage(float x, float height)
    {
        var feet = Scene.FindAllWithTag("Enemy").Select(e => e.Transform.Position).OrderBy(p => p.X).ToList();
        var (left, right) = (feet[0], feet[^1]);
        var rise = right.X - left.X > 1e-3f ? (right.Y - left.Y) / (right.X - left.X) : 0f;
        return new Vector3(x, left.Y + (rise * (x - left.X)) + height, 0f);
    }

    /// <summary>The point of the play plane at <paramref name="x"/> on the line through the centres of two objects.</summary>
    public Vector3 OnLineThrough(string first, string second, float x)
    {
        var a = Scene.Find(first)!.Transform.Position;
        var b = Scene.Find(second)!.Transform.Position;
        return new Vector3(x, a.Y + ((b.Y - a.Y) * (x - a.X) / (b.X - a.X)), 0f);
    }
}
