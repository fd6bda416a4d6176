/*
 * Plays the first level with real strokes and checks the feedback a cut gives: the hit stop, the
 * flash on the halves and the combo text. Hold and flash are brief, so the tests watch them
 * through a FrameEnded handler attached before the stroke, and read the lasting results, such as
 * text and score, once the frames have run.
 */
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.UI;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Feedback;

[Collection(BladeCollection.Name)]
public sealed class CutFeedbackTests
{
    [Fact]
    public void StrokeThroughThreeEnemies_HoldsOnceFlashesTheHalvesAndCountsTheCombo()
    {
        using var level = new FirstLevel();
        level.Run(30);
        var scales = level.Scene.TimeScales;
        var hitStopFrames = 0;
        var flashed = false;
        level.Host.FrameEnded += _ =>
        {
            hitStopFrames += scales.InHitStop ? 1 : 0;
            // Kept true once seen, since a flash may have faded by the time the drag returns.
            flashed |= level.Scene.FindComponents<MeshRenderer>().Any(r => r.Flash > 0f);
        };

        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(0.5f, 1.3f), frames: 20);
        level.Run(20);

        // One hold for the whole stroke, of the length a plain cut asks for.
        Assert.Equal(3, hitStopFrames);
        Assert.True(flashed, "the halves flashed");
        var combo = level.Scene.Find("Combo")!.GetComponent<UiText>()!;
        Assert.Equal("COMBO x3", combo.text);
        Assert.Contains(level.Scene.FindComponents<UiText>(), t => t.text == "+1");
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// The first stroke ends at 0.5, where the second begins. The combo reads x3 and then x2, not
    /// x5, so the count does not carry over.
    /// </summary>
    [Fact]
    public void TwoStrokes_EachGetTheirOwnHold_AndTheComboStartsOver()
    {
        using var level = new FirstLevel();
        level.Run(30);
        var scales = level.Scene.TimeScales;
        var holds = 0;
        var wasHolding = false;
        level.Host.FrameEnded += _ =>
        {
            // Counts only the frame where a hold begins: a hold of three frames adds one, not
            // three.
            holds += scales.InHitStop && !wasHolding ? 1 : 0;
            wasHolding = scales.InHitStop;
        };

        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(0.5f, 1.3f), frames: 16);
        level.Run(10);
        Assert.Equal("COMBO x3", level.Scene.Find("Combo")!.GetComponent<UiText>()!.text);
        level.Drag(level.OnStage(0.5f, 1.3f), level.OnStage(2.8f, 1.3f), frames: 12);
        level.Run(20);

        Assert.Equal(2, holds);
        Assert.Equal("COMBO x2", level.Scene.Find("Combo")!.GetComponent<UiText>()!.text);
    }

    [Fact]
    public void ReduceFlashes_KeepsTheHalvesFromFlashing_AndTheCutStillCounts()
    {
        using var level = new FirstLevel();
        Slashfall.Game.Platform.GameServices.Current.Settings.SetInt(Slashfall.Game.Feedback.CutFeedback.ReduceFlashesKey, 1);
        level.Run(30);
        var flashed = false;
        level.Host.FrameEnded += _ => flashed |= level.Scene.FindComponents<MeshRenderer>().Any(r => r.Flash > 0f);

        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(-1.5f, 1.3f), frames: 12);
        level.Run(10);

        Assert.False(flashed);
        // Proves that the stroke did cut, as a miss would also show no flash.
        Assert.Equal(1, level.Score);
    }
}
