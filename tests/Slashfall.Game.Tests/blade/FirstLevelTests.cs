/*
 * Plays the real first level with a scripted pointer and checks cutting, scoring, falling pieces
 * and the move to the next level. A test builds a FirstLevel, runs some frames to let it settle,
 * drags a stroke, runs more frames and then reads the scene, the broadcast events and the HUD
 * texts. Positions, heights and names needed for comparison are taken before the stroke, because a
 * cut replaces an enemy by untagged halves of the same name. Pieces are therefore looked up by
 * name among the scene's roots, and standing enemies by tag.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Animation;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.UI;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The first level, played headless from the game's content with a scripted pointer.</summary>
[Collection(BladeCollection.Name)]
public sealed class FirstLevelTests
{
    /// <summary>Chest height of the enemies above their feet, where a stroke crosses their volumes.</summary>
    private const float Chest = 1.3f;

    /// <summary>
    /// Halves lose the "Enemy" tag, so a cut enemy drops out of this list by itself. The ordinal
    /// sort makes lists comparable whatever order the scene returns.
    /// </summary>
    private static List<string> StandingEnemies(FirstLevel level) =>
        level.Scene.FindAllWithTag("Enemy").Select(e => e.Name).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Level_LoadsWithFiveAnimatedEnemiesAndRunsWithoutErrors()
    {
        using var level = new FirstLevel();
        // Checked before any frame runs: when loading fails the level is not started, and the
        // error text says more than the later asserts would.
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(120);

        Assert.Empty(level.Errors);
        Assert.Equal(["Enemy 1", "Enemy 2", "Enemy 3", "Enemy 4", "Enemy 5"], StandingEnemies(level));
        foreach (var enemy in level.Scene.FindAllWithTag("Enemy"))
        {
            Assert.True(enemy.GetComponent<Animator>()!.Enabled);
            // While the animator moves an enemy its bodies must be kinematic; the cut tests below
            // check the reverse for pieces, with the animator off and the bodies free.
            Assert.All(enemy.GetComponent<Slashfall.Game.Hazards.RagdollEnabler>()!.Rigidbodies, b => Assert.True(b.isKinematic));
        }

        Assert.Equal(0, level.Score);
        Assert.Equal("SCORE 0", level.Scene.Find("Score")!.GetComponent<UiText>()!.text);
    }

    [Theory]
    [InlineData(-2.8f, -1.5f, 1)] // the strokes end in the gaps between the enemies' volumes
    [InlineData(-2.8f, -0.5f, 2)]
    [InlineData(-0.5f, 2.8f, 3)]
    [InlineData(1.5f, -1.5f, 3)]
    public void ScriptedStroke_CutsExactlyTheEnemiesItCrosses_AndTheScoreIsThatCount(float fromX, float toX, int crossed)
    {
        using var level = new FirstLevel();
        level.Run(30);
        // Keyed by name before the stroke, since afterwards the cut enemies can no longer be found
        // by tag.
        var before = level.Scene.FindAllWithTag("Enemy").ToDictionary(e => e.Name, e => e.Transform.Position.X);

        level.Drag(level.OnStage(fromX, Chest), level.OnStage(toX, Chest), frames: 24);
        level.Run(10);

        // An enemy counts as crossed when its X lies strictly between the stroke's ends. Min and
        // Max make this hold for the stroke drawn from 1.5 back to -1.5 too.
        var expectedCut = before.Where(e => e.Value > Math.Min(fromX, toX) && e.Value < Math.Max(fromX, toX)).Select(e => e.Key).ToList();
        // Guards the inline data against the level's layout: if enemies are moved, this fails
        // first and shows that the numbers, not the cutter, need a look.
        Assert.Equal(crossed, expectedCut.Count);
        Assert.Equal(crossed, level.BroadcastEvents().Count(e => e == "Enemy Sliced"));
        Assert.Equal(crossed, level.Score);
        Assert.Equal(before.Keys.Except(expectedCut).Order(StringComparer.Ordinal), StandingEnemies(level));
        Assert.Equal($"SCORE {crossed}", level.Scene.Find("Score")!.GetComponent<UiText>()!.text);
        // The counter runs down from five, so a stroke across 2 enemies shows "SCORE 2" and
        // "ENEMIES LEFT 3".
        Assert.Equal($"ENEMIES LEFT {5 - crossed}", level.Scene.Find("Left")!.GetComponent<UiText>()!.text);
        Assert.Empty(level.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void FastStrokeAcrossTheRow_CutsEveryEnemy(int frames)
    {
        using var level = new FirstLevel();
        level.Run(30);
        var xs = level.Scene.FindAllWithTag("Enemy").Select(e => e.Transform.Position.X).ToList();

        // The ends lie 0.8 outside the outermost enemies. With so few frames the pointer jumps
        // over enemies between two samples, so the path between samples has to cut, not just the
        // sampled points.
        level.Drag(level.OnStage(xs.Min() - 0.8f, Chest), level.OnStage(xs.Max() + 0.8f, Chest), frames);
        level.Run(10);

        Assert.Equal(5, level.BroadcastEvents().Count(e => e == "Enemy Sliced"));
        Assert.Empty(StandingEnemies(level));
        Assert.Empty(level.Errors);
    }

    [Theory]
    [InlineData(true, 6, 1.1f)]    // down through the enemy, then across it
    [InlineData(false, 6, 1.1f)]   // two quick strokes across at two heights
    [InlineData(false, 30, 0.85f)] // the second stroke half a second later, when the limp legs have buckled and the hips sunk
    public void PiecesOfACutHalf_FallLikeHalves(bool firstDown, int gap, float secondHeight)
    {
        using var level = new FirstLevel();
        level.Run(30);
        var enemy = level.Scene.Find("Enemy 1")!;
        var x = enemy.Transform.Position.X;
        // Measured while the enemy still stands, as the mark that the fallen pieces are compared
        // with at the end.
        var standingHead = enemy.FindPath("Hips/Torso/Head")!.Transform.Position.Y;

        if (firstDown)
        {
            level.Drag(new Vector3(x, 2.4f, 0), new Vector3(x, 0.3f, 0), frames: 14);
        }
        else
        {
            level.Drag(new Vector3(x - 0.8f, 1.5f, 0), new Vector3(x + 0.8f, 1.5f, 0), frames: 8);
        }

        // The gap decides what the second stroke meets: after 6 frames the halves have hardly
        // moved, after 30 they have sunk, hence the lower second height in that case.
        level.Run(gap);
        level.Drag(new Vector3(x - 0.8f, secondHeight, 0), new Vector3(x + 0.8f, secondHeight, 0), frames: 8);
        level.Run(400);

        var pieces = level.Scene.Roots.Where(r => r.Name == "Enemy 1").ToList();
        // The first stroke makes 2 pieces and the second must split at least one of them, giving
        // 3; splitting both gives 4.
        Assert.True(pieces.Count >= 3, $"{pieces.Count} pieces");
        foreach (var piece in pieces)
        {
            var bodies = piece.GetComponentsInChildren<Rigidbody>();
            Assert.All(bodies, b => Assert.False(b.isKinematic, $"{b.Name} of a piece is kinematic"));
            Assert.False(piece.GetComponent<Animator>()!.Enabled);
            // Taking the highest body of each piece means that one limb left standing or hanging
            // is enough to fail.
            Assert.True(bodies.Max(b => b.Transform.Position.Y) < standingHead - 0.5f, "every piece lies on the ground");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Halves_PartVisiblyWithinTheFirstFrames(bool down)
    {
        using var level = new FirstLevel();
        level.Run(30);
        var x = level.Scene.Find("Enemy 1")!.Transform.Position.X;
        var from = down ? new Vector3(x, 2.4f, 0) : new Vector3(x - 0.8f, 1.3f, 0);
        var to = down ? new Vector3(x, 0.3f, 0) : new Vector3(x + 0.8f, 1.3f, 0);
        var gaps = new List<float>();
        var input = level.Host.Input;
        // The stroke is fed by hand instead of through Drag because the halves must be measured
        // after every single frame. The loop ends at six measurements, or after 60 frames if the
        // cut does not come.
        for (var i = 0; i < 60 && gaps.Count < 6; i++)
        {
            // The pointer covers the path in ten equal steps, so i = 5 is half way; from i = 10 it
            // rests at the end, and the button is let go at i = 11.
            input.PointerPosition = level.ScreenPoint(Vector3.Lerp(from, to, Math.Min(i, 10) / 10f));
            input.PrimaryDown = i <= 10;
            level.Host.Step();
            var halves = level.Scene.Roots.Where(r => r.Name == "Enemy 1").ToList();
            if (halves.Count == 2)
            {
                gaps.Add(Vector3.Distance(Centre(halves[0]), Centre(halves[1])));
            }
        }

        Assert.Equal(6, gaps.Count);
        // Six measurements span five frames. Comparing the last with the first tests how far the
        // halves part, whatever distance their centres had at the moment of the cut.
        Assert.True(gaps[^1] - gaps[0] > 0.1f, $"the halves' centres only moved {gaps[^1] - gaps[0]:0.000} apart in 5 frames: {string.Join(", ", gaps)}");

        static Vector3 Centre(GameObject half)
        {
            var bodies = half.GetComponentsInChildren<Rigidbody>();
            // The plain mean of the body positions, not weighted by mass, stands for where a half
            // is.
            return bodies.Aggregate(Vector3.Zero, (sum, b) => sum + b.Transform.Position) / bodies.Count;
        }
    }

    [Fact]
    public void CutEnemies_FallAsRagdollPiecesWithCappedHalves()
    {
        using var level = new FirstLevel();
        level.Run(30);
        var standingHeadHeight = level.Scene.Find("Enemy 1")!.FindPath("Hips/Torso/Head")!.Transform.Position.Y;
        // Read from the whole enemy, since the sub-mesh count of each half is later expected to be
        // exactly one higher.
        var uncutTorsoSlots = level.Scene.Find("Enemy 1")!.FindPath("Hips/Torso")!.GetComponent<MeshFilter>()!.mesh!.SubMeshCount;

        level.Drag(level.OnStage(-2.8f, Chest), level.OnStage(-1.6f, Chest), frames: 12);
        level.Run(120);

        var halves = level.Scene.Roots.Where(r => r.Name == "Enemy 1").ToList();
        Assert.Equal(2, halves.Count);
        // Both halves keep the full limb hierarchy, so the head's path resolves in each. Only the
        // half that really holds the head still has a mesh filter there.
        var heads = halves.Select(h => h.FindPath("Hips/Torso/Head")!).Where(h => h.GetComponent<MeshFilter>() is not null).ToList();
        var head = Assert.Single(heads);

        // Now and then the two halves stand propped against each other for a while before they go
        // down, so give the fall a few seconds rather than a fixed two.
        var fell = head.Transform.Position.Y < standingHeadHeight - 0.5f
            || level.Host.RunUntil(() => head.Transform.Position.Y < standingHeadHeight - 0.5f, maxFrames: 480);
        Assert.True(fell, "the upper half fell");
        foreach (var half in halves)
        {
            Assert.Equal("Untagged", half.Tag);
            Assert.False(half.GetComponent<Animator>()!.Enabled);
            // A half must not carry on the enemy's state machine, or it could go on acting as a
            // living enemy.
            Assert.Null(half.GetComponent<Slashfall.Engine.StateMachines.Runtime.StateMachine>());
            var torso = half.FindPath("Hips/Torso")!;
            // The cut face is one sub-mesh more, drawn with the flesh material.
            var torsoRenderer = torso.GetComponent<MeshRenderer>()!;
            Assert.Equal(uncutTorsoSlots + 1, torso.GetComponent<MeshFilter>()!.mesh!.SubMeshCount);
            Assert.Equal("enemy-flesh", torsoRenderer.sharedMaterials[^1]!.Name);
            Assert.All(half.GetComponentsInChildren<Rigidbody>(), b => Assert.False(b.isKinematic));
        }
    }

    [Fact]
    public void LastEnemy_SlowsTimeBriefly_ShowsLevelComplete_AndNextLevelBuildsAFreshLevel()
    {
        using var level = new FirstLevel();
        var time = level.Scene.Time;
        // Noted before the slow motion, so the later check can show that the physics step returns
        // to its old length along with the time scale.
        var fixedStep = time.FixedDeltaTime;
        level.Run(30);

        level.Drag(level.OnStage(-2.8f, Chest), level.OnStage(2.8f, Chest), frames: 30);
        // Few enough frames that the slow motion is still on; the 120 frames run afterwards
        // outlast it.
        level.Run(5);
        Assert.Equal(5, level.Score);
        Assert.Equal(0.25f, time.TimeScale);

        level.Run(120);
        Assert.Equal(1f, time.TimeScale);
        Assert.Equal(fixedStep, time.FixedDeltaTime, 6);
        var complete = level.Scene.Find("Complete")!;
        Assert.True(complete.ActiveInHierarchy);

        // Click the button: press and release over its centre.
        var button = complete.FindChild("Next Level")!.GetComponent<UiButton>()!;
        // The pointer is placed before the press and stays put until after the release, with
        // frames run in between so that the UI sees both as separate states.
        level.Host.Input.PointerPosition = button.ScreenRect.Center;
        level.Host.Input.PrimaryDown = true;
        level.Run(2);
        level.Host.Input.PrimaryDown = false;
        level.Run(5);

        // The next level is the second record (the first again when it is the only one): its enemies stand, fresh.
        var records = level.Scene.Find("Services")!.GetComponent<Slashfall.Game.GameData.LevelManager>()!.levelList;
        // The remainder wraps the index: with three records 1 % 3 = 1 picks the second, with a
        // single record 1 % 1 = 0 picks the first again.
        var next = records[1 % records.Length];
        var expected = new Slashfall.Engine.Hosting.HeadlessHost();
        // The separate scene gets the level's own state machine library before the template is
        // instantiated in it. The expected names then come from the content and need no change
        // here when the next level does.
        Slashfall.Engine.StateMachines.Runtime.FsmSystem.Of(expected.Scene).Library = Slashfall.Engine.StateMachines.Runtime.FsmSystem.Of(level.Scene).Library;
        next.levelTemplate!.Instantiate(expected.Scene);
        Assert.Equal(expected.Scene.FindAllWithTag("Enemy").Select(e => e.Name).Order(StringComparer.Ordinal), StandingEnemies(level));
        Assert.Equal(0, level.Score);
        Assert.Equal(2, Slashfall.Game.Platform.GameServices.Current.Settings.GetInt("reached_level", 0));
        Assert.False(level.Scene.Find("Complete")!.ActiveInHierarchy);
        Assert.Single(level.Scene.Roots, r => r.Name == "Game");
        // An "Enemy 1" without the tag would be a half left over from the level just finished; a
        // tagged one may belong to the new level.
        Assert.DoesNotContain(level.Scene.Roots, r => r.Name == "Enemy 1" && !r.CompareTag("Enemy"));
        Assert.DoesNotContain(level.Scene.Roots, r => r.Name is "Bonus Crate" or "Boss Crystal");
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void StrokeAboveTheEnemies_PaysTheCrateBonusOnce_CountsTheBossCut_AndScoresNothing()
    {
        using var level = new FirstLevel();
        level.Run(30);

        // Both points lie on the line through the two objects' centres, so one straight stroke
        // crosses crate and crystal wherever the content places them.
        level.Drag(level.OnLineThrough("Bonus Crate", "Boss Crystal", -2.6f), level.OnLineThrough("Bonus Crate", "Boss Crystal", 2.6f), frames: 24);
        level.Run(60);

        var events = level.BroadcastEvents();
        // The crate falls into two halves, yet the bonus must be broadcast once per crate and not
        // once per half.
        Assert.Equal(1, events.Count(e => e == "Bonus Coins Rewarded"));
        Assert.DoesNotContain("Enemy Sliced", events);
        Assert.Equal(1, SliceData.instance!.cutScore);
        Assert.Equal(0, level.Score);

        var boss = level.Scene.Roots.Where(r => r.Name == "Boss Crystal").ToList();
        Assert.Equal(2, boss.Count);
        // The crystal's halves stay kinematic and hang where they were cut, while the crate's
        // halves are expected near the ground.
        Assert.All(boss, half => Assert.True(half.GetComponent<Rigidbody>()!.isKinematic));
        Assert.All(level.Scene.Roots.Where(r => r.Name == "Bonus Crate"), half => Assert.InRange(half.Transform.Position.Y, -0.5f, 0.8f));
    }
}
