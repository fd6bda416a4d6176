/*
 * Plays real strokes through whole levels to check what fever does to the score and to the fever
 * ground. Each test lets the level settle, brings the meter into the wanted state, drags the blade
 * across the targets and runs on so that the cuts can finish. The error list is checked last, so a
 * cut that logs an error fails the test even when the numbers agree.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Game.Blade;
using Slashfall.Game.Fever;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Skins;

/// <summary>The first level's score: each enemy cut counts what a cut is worth on the fever meter.</summary>
[Collection(BladeCollection.Name)]
public sealed class FeverScoreTests
{
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 10)]
    public void OneStrokeThroughTheFiveEnemies_ScoresEachCutAtItsWorth(bool inFever, int score)
    {
        using var level = new FirstLevel();
        level.Run(30);
        var meter = level.Scene.Find("Fever")!.GetComponent<FeverMeter>()!;
        if (!inFever)
        {
            // Armed, the stroke's own cuts would start fever halfway along it.
            meter.Disarm();
        }
        else
        {
            // These cuts go straight to the meter and leave the score alone: the expected 10 is
            // the five enemies at a worth of 2.
            while (!meter.InFever)
            {
                meter.RegisterCut();
            }
        }

        level.Drag(level.OnStage(-2.8f, 1.3f), level.OnStage(2.8f, 1.3f), frames: 30);
        level.Run(20);

        Assert.Equal(score, level.Score);
        Assert.Empty(level.Errors);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void AStrokeThroughTheFeverGround_CutsItOnlyInFever_IntoCuttablePieces(bool inFever, int leastPieces)
    {
        using var level = new FirstLevel("002-crowd.json");
        level.Run(30);
        var meter = level.Scene.Find("Fever")!.GetComponent<FeverMeter>()!;
        while (inFever && !meter.InFever)
        {
            meter.RegisterCut();
        }

        // The stroke is placed relative to the pile, 0.9 to either side, so it follows the pile's
        // position in the level.
        var pile = level.Scene.Find("Fever Ground")!.Transform.Position;
        level.Drag(pile + new Vector3(-0.9f, 0.22f, 0f), pile + new Vector3(0.9f, 0.22f, 0f), frames: 20);
        level.Run(10);

        var pieces = level.Scene.FindComponents<HeroKnifeSliceableAsync>().Count(s => s.GameObject.Layer == Layers.Cuttable && s.Name.StartsWith("Rubble", StringComparison.Ordinal));
        Assert.True(pieces >= leastPieces, $"{pieces} cuttable rubble pieces");
        // The lower bound of 0 holds for any count, so outside fever the exact zero is checked as
        // well.
        if (!inFever)
        {
            Assert.Equal(0, pieces);
        }

        Assert.Empty(level.Errors);
    }
}
