/*
 * Plays whole rope levels headless through RopeLevel and checks that they can be won, and that
 * near misses do not count as cuts. A test loads a level record, runs some frames so the scene
 * settles, finds where ropes and bodies are at that moment, and drags the pointer across them. It
 * then reads the outcome from the recorded events, the HUD texts and the positions of the bodies.
 * Ropes swing and bodies fall, so positions are looked up just before each stroke, and slow
 * outcomes are awaited with RunUntil and a frame limit.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Ropes;
using Slashfall.Engine.UI;
using Slashfall.Game.Ropes;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Ropes;

/// <summary>The rope levels played headless from the game's content, each won by scripted strokes aimed at what is on screen.</summary>
[Collection(BladeCollection.Name)]
public sealed class RopeLevelTests
{
    /// <summary>
    /// Finds a text by the last two parts of the path, the object's name and its direct parent's,
    /// because names such as "Progress" mean little without their parent. The path needs at least
    /// one slash, and First throws if nothing matches.
    /// </summary>
    private static string Text(RopeLevel level, string path) =>
        level.Scene.AllObjects().First(o => !o.IsDestroyed && o.Name == path.Split('/')[^1] && o.Transform.Parent?.Name == path.Split('/')[^2]).GetComponent<UiText>()!.text;

    [Fact]
    public void HangingLevel_OneStrokeAcrossBothRopes_DropsTheCrateAndTheEnemy_AndWins()
    {
        using var level = new RopeLevel("004-rope-hanging.json");
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(60);
        Assert.Empty(level.Errors);
        Assert.Equal("CUT THE ROPES", Text(level, "Rope HUD/Goal"));
        var crate = level.Scene.AllObjects().First(o => o.Name == "Hanging Crate");
        var crateHeight = crate.Transform.Position.Y;
        // The crate must really hang high at the start, or the check that it lies below 0.6 at the
        // end would prove nothing.
        Assert.InRange(crateHeight, 4.4f, 5.6f);

        // Across both ropes, a third of the way down from the beam, wherever they have swung to.
        var left = level.Particle("Crate Rope", 5);
        var right = level.Particle("Enemy Rope", 5);
        // The drag starts 1.2 to the left of the crate's rope and ends 1.2 to the right of the
        // enemy's, so a single stroke passes over both.
        level.Drag(left - new Vector3(1.2f, 0f, 0f), right + new Vector3(1.2f, 0f, 0f), frames: 20);
        level.Run(20);

        var events = level.Events();
        // The once-per-stroke rule holds for each rope, not for the stroke as a whole: two ropes
        // give two cuts.
        Assert.Equal(2, events.Count(e => e == "Callback Success"));
        // The crate's list tells the flow the crate dropped; the enemy's list tells its own two machines, one of which tells the flow.
        Assert.Equal(1, events.Count(e => e == "CRATE DROPPED"));
        Assert.Equal(3, events.Count(e => e == "Rope Split"));
        Assert.Equal("NOTHING LEFT HANGING", Text(level, "Rope HUD/Progress"));

        // The enemy goes limp and drops (a ragdoll on the ground never lies quite still).
        var hips = level.Scene.AllObjects().First(o => o.Name == "Hips" && o.Transform.Parent?.Name == "Hanging Enemy");
        // The hips are no longer kinematic, so physics moves them and the enemy can fall.
        Assert.False(hips.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(level.Host.RunUntil(() => hips.Transform.Position.Y < 0.9f, maxFrames: 120), $"the enemy dropped: {hips.Transform.Position}");
        Assert.True(level.Host.RunUntil(() => level.Complete, maxFrames: 300), "the level was won");
        // Dropped, not cut: the goal pays, or the level would pay nothing.
        Assert.Equal("COINS 30", Text(level, "Complete/Coins"));
        // The enemy lies there still tagged (it can be cut), but the goal leaves none to count.
        Assert.Equal("ENEMIES LEFT 0", Text(level, "HUD/Left"));
        Assert.True(crate.Transform.Position.Y < 0.6f, $"the crate fell: {crate.Transform.Position}");
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void HangingLevel_TheEnemyDroppedFirst_TheGoalLineNamesTheCrate_AndNoCounterCallsTheEnemyLeft()
    {
        using var level = new RopeLevel("004-rope-hanging.json");
        level.Run(60);
        Assert.Equal("STILL HANGING: THE CRATE AND THE ENEMY", Text(level, "Rope HUD/Progress"));
        Assert.False(level.Scene.Find("HUD")!.FindChild("Left")!.ActiveSelf, "the enemies-left counter shows");

        var rope = level.Particle("Enemy Rope", 10);
        // The stroke starts only 0.5 to the left because the crate's rope hangs on that side and
        // must stay whole. The right side is free, so it may run on for 1.2.
        level.Drag(rope - new Vector3(0.5f, 0f, 0f), rope + new Vector3(1.2f, 0f, 0f), frames: 12);
        var hips = level.Scene.AllObjects().First(o => o.Name == "Hips" && o.Transform.Parent?.Name == "Hanging Enemy");
        Assert.True(level.Host.RunUntil(() => hips.Transform.Position.Y < 0.9f, maxFrames: 180), $"the enemy dropped: {hips.Transform.Position}");
        // These frames give the HUD time to catch up with the drop, and would reveal a level that
        // was won too early.
        level.Run(30);

        // Down on the floor the enemy can still be cut, but the level waits for the crate, and says so.
        Assert.Equal("STILL HANGING: THE CRATE", Text(level, "Rope HUD/Progress"));
        Assert.False(level.Scene.Find("HUD")!.FindChild("Left")!.ActiveSelf, "the enemies-left counter shows");
        Assert.False(level.Complete);

        // Then the crate.
        var crateRope = level.Particle("Crate Rope", 8);
        // The enemy's rope is already cut, so a short stroke of 0.6 to each side is enough for the
        // last goal.
        level.Drag(crateRope - new Vector3(0.6f, 0f, 0f), crateRope + new Vector3(0.6f, 0f, 0f), frames: 12);
        Assert.True(level.Host.RunUntil(() => level.Complete, maxFrames: 300), "the level was won");
        Assert.False(level.Scene.Find("Rope HUD")!.FindChild("Progress")!.ActiveSelf, "the goal line shows under the panel");
        Assert.False(level.Scene.Find("Rope HUD")!.FindChild("Plate")!.ActiveSelf, "the lines' plate shows under the panel");
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// Guards against a cut from empty air: the enemy's root object stays up while its limbs fall,
    /// and a stroke at the root's height must not count as a hit.
    /// </summary>
    [Fact]
    public void HangingLevel_AfterTheEnemyDrops_AStrokeWhereItHungCutsNothing()
    {
        using var level = new RopeLevel("004-rope-hanging.json");
        level.Run(60);
        var rope = level.Particle("Enemy Rope", 10);
        level.Drag(rope - new Vector3(0.5f, 0f, 0f), rope + new Vector3(1.2f, 0f, 0f), frames: 12);
        level.Run(10);
        var hips = level.Scene.AllObjects().First(o => o.Name == "Hips" && o.Transform.Parent?.Name == "Hanging Enemy");
        // The stroke has to wait until the hips are below 1.8, since a body still near the old
        // place could be hit rightly.
        Assert.True(level.Host.RunUntil(() => hips.Transform.Position.Y < 1.8f, maxFrames: 120), $"the enemy fell clear of where it hung: {hips.Transform.Position}");
        Assert.DoesNotContain("Enemy Sliced", level.Events());
        Assert.False(level.Complete);

        // Its root stays up where it hung; the trigger box there must not stay behind with it, for the
        // blade would cut the falling limbs from there.
        var hungAt = hips.Transform.Parent!.Position + new Vector3(0f, 0.95f, 0f);
        // If the root had come down with the body, the stroke below would not be testing the
        // abandoned place at all.
        Assert.True(hungAt.Y > 3f, $"the enemy's root stayed where it hung: {hungAt}");
        // Down its right side, clear of the rope's stump.
        var side = hungAt + new Vector3(0.28f, 0f, 0f);
        level.Drag(side + new Vector3(0f, 0.8f, 0f), side - new Vector3(0f, 0.8f, 0f), frames: 12);
        level.Run(10);

        Assert.DoesNotContain("Enemy Sliced", level.Events());
        Assert.True(level.Host.RunUntil(() => hips.Transform.Position.Y < 0.9f, maxFrames: 120), $"the enemy dropped: {hips.Transform.Position}");
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// The counterpart of the test above: the blade must find the enemy where its body lies, not
    /// where its root is.
    /// </summary>
    [Fact]
    public void HangingLevel_TheDroppedEnemy_CanBeCutWhereItLies()
    {
        using var level = new RopeLevel("004-rope-hanging.json");
        level.Run(60);
        var rope = level.Particle("Enemy Rope", 10);
        level.Drag(rope - new Vector3(0.5f, 0f, 0f), rope + new Vector3(1.2f, 0f, 0f), frames: 12);
        var hips = level.Scene.AllObjects().First(o => o.Name == "Hips" && o.Transform.Parent?.Name == "Hanging Enemy");
        Assert.True(level.Host.RunUntil(() => hips.Transform.Position.Y < 0.9f, maxFrames: 180), $"the enemy dropped: {hips.Transform.Position}");
        // A second or so on the floor lets the body come to lie, and the check after it shows that
        // the fall alone does not count as a slice.
        level.Run(60);
        Assert.DoesNotContain("Enemy Sliced", level.Events());

        // Straight down through its hips where they show, far below where it hung.
        var lies = level.OnPlayPlane(hips.Transform.Position);
        // The trigger box belongs to the enemy's root, the parent of the hips. Its state is
        // asserted before the event, so a switched-off trigger shows up as the cause of a missed
        // cut.
        var trigger = hips.Transform.Parent!.GameObject.GetComponents<BoxCollider>().First(b => b.isTrigger);
        level.Drag(lies + new Vector3(0f, 1.0f, 0f), lies - new Vector3(0f, 0.6f, 0f), frames: 12);
        level.Run(10);

        Assert.True(trigger.Enabled, "the blade trigger is on");
        Assert.Contains("Enemy Sliced", level.Events());
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void ClimbingLevel_ClimberFollowsTheSwingingRope_ACutAboveItsHandsDropsItAsARagdoll_AndWins()
    {
        using var level = new RopeLevel("007-rope-climbing.json");
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(30);
        var climber = level.Scene.AllObjects().First(o => o.Name == "Climbing Enemy").GetComponent<RopeClimbing>()!;
        Assert.Contains(level.LogLines.Entries, e => e.Message == "particle index up" + climber.particleUp);
        // Indices grow downwards from the top of the rope, so the upper hold has the smaller one.
        Assert.True(climber.particleUp < climber.particleDown);
        var rope = climber.rope!;
        var startX = climber.Transform.Position.X;
        level.Run(40);
        // The climber hangs between two particles, so the middle of its two holds, taken into
        // world space, is compared with the middle of those particles. The tolerance of 0.15
        // leaves room for it to lag behind the swing.
        var mid = (rope.GetParticlePosition(climber.particleUp) + rope.GetParticlePosition(climber.particleDown)) * 0.5f;
        Assert.True(MathF.Abs(climber.Transform.Position.X - startX) > 0.05f, "the rope swings the climber");
        Assert.True(Vector3.Distance(climber.Transform.TransformPoint((climber.UpperHold + climber.LowerHold) * 0.5f), mid) < 0.15f);

        // Across the rope a little above the upper hold, wherever it has swung to.
        var at = level.Particle("Climbing Rope", Math.Max(climber.particleUp - 6, 1));
        level.Drag(at - new Vector3(1.5f, 0f, 0f), at + new Vector3(1.5f, 0f, 0f), frames: 12);
        level.Run(10);

        var events = level.Events();
        Assert.Equal(1, events.Count(e => e == "Callback Success"));
        Assert.Contains("Activate Ragdoll", events);
        // Only the climbing component is gone; the enemy's hips are still in the scene and are
        // followed down below.
        Assert.True(climber.IsDestroyed);
        Assert.True(level.Host.RunUntil(() => level.Complete, maxFrames: 300), "the level was won");
        Assert.Equal("ENEMIES LEFT 0", Text(level, "HUD/Left"));
        Assert.False(level.Scene.Find("Rope HUD")!.FindChild("Progress")!.ActiveSelf, "the count shows under the panel");
        var hips = level.Scene.AllObjects().First(o => o.Name == "Hips" && o.Transform.Parent?.Name == "Climbing Enemy");
        Assert.False(hips.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(level.Host.RunUntil(() => hips.Transform.Position.Y < 0.9f, maxFrames: 180), $"the climber fell: {hips.Transform.Position}");
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// A press that does not move must not cut, whether it lasts one frame or six. Both sides of
    /// the climber are tried, since a cut above would drop it and a cut below would still raise the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void ClimbingLevel_AClickOnTheRope_IsNoCut(int heldFrames)
    {
        using var level = new RopeLevel("007-rope-climbing.json");
        level.Run(60);
        var climber = level.Scene.AllObjects().First(o => o.Name == "Climbing Enemy").GetComponent<RopeClimbing>()!;
        var progress = Text(level, "Rope HUD/Progress");
        var input = level.Host.Input;
        foreach (var particle in new[] { Math.Max(climber.particleUp - 6, 1), climber.particleDown + 10 })
        {
            // The pointer is aimed once for each press and then held still, so the blade gets no
            // stroke motion while the button is down.
            input.PointerPosition = level.ScreenPoint(level.Particle("Climbing Rope", particle));
            for (var i = 0; i < heldFrames; i++)
            {
                input.PrimaryDown = true;
                level.Host.Step();
            }

            input.PrimaryDown = false;
            // The frames after the release give a late cut time to show up before the next press
            // and the final checks.
            level.Run(20);
        }

        Assert.DoesNotContain("Callback Success", level.Events());
        Assert.DoesNotContain("Activate Ragdoll", level.Events());
        Assert.False(climber.IsDestroyed);
        Assert.Equal(progress, Text(level, "Rope HUD/Progress"));
        // Comparing the text before and after would also pass if both were wrong, so the starting
        // value is pinned down too.
        Assert.Equal("CUTS 0", progress);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void ClimbingLevel_ACutBelowTheClimber_KeepsItClinging()
    {
        using var level = new RopeLevel("007-rope-climbing.json");
        level.Run(60);
        var climber = level.Scene.AllObjects().First(o => o.Name == "Climbing Enemy").GetComponent<RopeClimbing>()!;
        // Fourteen particles below the lower hold leaves the climber and both of its holds on the
        // upper piece.
        var at = level.Particle("Climbing Rope", climber.particleDown + 14);
        level.Drag(at - new Vector3(1.5f, 0f, 0f), at + new Vector3(1.5f, 0f, 0f), frames: 12);
        level.Run(60);

        Assert.Equal(1, level.Events().Count(e => e == "Callback Success"));
        Assert.DoesNotContain("Activate Ragdoll", level.Events());
        Assert.False(climber.IsDestroyed);
        // The climber must now hold the upper piece, which keeps the cut particle. If particleDown
        // were 10, the cut would be at 24 and the piece would hold particles 0 to 24, which is 25,
        // or particleDown + 15.
        Assert.True(climber.rope.IsAlive() && climber.rope.ParticleCount == climber.particleDown + 15);
        Assert.True(climber.Transform.Position.Y > 3.5f);
        Assert.False(level.Complete);
    }

    [Fact]
    public void HandoverLevel_PlankCutInTwoHangsFromBothRopes_ThenOneStrokeDropsBothHalves_AndWins()
    {
        using var level = new RopeLevel("011-rope-handover.json");
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(60);
        var plank = level.Scene.AllObjects().First(o => o.Name == "Plank");
        Assert.InRange(plank.Transform.Position.Y, 4.9f, 5.8f);

        // Down through the plank between the two ropes.
        var middle = plank.Transform.Position;
        // The stroke runs straight down through the plank's middle, between the ropes, so it cuts
        // the plank and leaves both ropes whole for the second stroke.
        level.Drag(middle + new Vector3(0f, 1.3f, 0f), middle - new Vector3(0f, 1.3f, 0f), frames: 14);
        level.Run(30);

        // Both halves keep the plank's name and stand at the root of the scene. The sliced plank
        // may still be listed, so destroyed objects are left out.
        var halves = level.Scene.Roots.Where(r => r.Name == "Plank" && !r.IsDestroyed).ToList();
        Assert.Equal(2, halves.Count);
        foreach (var half in halves)
        {
            // Each half must hold exactly one rope and still be at about the plank's height, so
            // neither was dropped during the hand-over.
            var held = half.GetComponent<Slashfall.Game.Blade.HeroKnifeSliceableAsync>()!.ropeConnections;
            Assert.Single(held);
            Assert.InRange(half.Transform.Position.Y, 4.5f, 6f);
        }

        // One rope for each half is not enough, as both could name the same one; two distinct
        // ropes show that they were shared out.
        Assert.Equal(2, halves.SelectMany(h => h.GetComponent<Slashfall.Game.Blade.HeroKnifeSliceableAsync>()!.ropeConnections).Distinct().Count());
        Assert.StartsWith("PLANK CUT", Text(level, "Rope HUD/Progress"));

        // Both halves still hang a second later.
        level.Run(60);
        Assert.All(halves, h => Assert.True(h.Transform.Position.Y > 4f, $"{h.Transform.Position}"));
        Assert.False(level.Complete);

        // The ropes are found by name again and read now, because they have swung since the plank
        // was cut.
        var left = level.Particle("Left Rope", 8);
        var right = level.Particle("Right Rope", 8);
        level.Drag(left - new Vector3(1.2f, 0f, 0f), right + new Vector3(1.2f, 0f, 0f), frames: 16);
        level.Run(20);

        // One event for each half: the ropes handed over earlier still report their cut to the
        // half that now holds them.
        Assert.Equal(2, level.Events().Count(e => e == "Rope Split"));
        Assert.True(level.Host.RunUntil(() => level.Complete, maxFrames: 300), "the level was won");
        Assert.False(level.Scene.Find("Rope HUD")!.FindChild("Goal")!.ActiveSelf, "the goal shows under the panel");
        Assert.All(halves, h => Assert.True(h.Transform.Position.Y < 1f, $"{h.Transform.Position}"));
        Assert.Empty(level.Errors);
    }
}
