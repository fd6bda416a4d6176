/*
 * Guards against leftovers when one scene plays level after level. PlayAndChange jumps to a level
 * through the state machines and cuts it, and Measure then takes a census of the scene as a Counts
 * value. The long test compares the census of each level number in the first round with that in
 * the last, because different levels hold different amounts. The other test clears one cut level
 * directly through LevelStage and looks at the scene's root objects.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Ropes;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.GameData;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.GameData;

/// <summary>Changing levels again and again leaves nothing behind: objects, routines, bodies, ropes and meshes stay level.</summary>
[Collection(BladeCollection.Name)]
public sealed class LevelChangeLeakTests
{
    /// <summary>One round of level numbers: hand-made records of every kind, then generated levels.</summary>
    private static readonly int[] Round = [1, 2, 3, 4, 5, 6, 7, 20, 31, 44];

    private readonly record struct Counts(int Objects, int Routines, int Bodies, int Colliders, int Ropes, int Meshes, int Machines);

    /// <summary>
    /// Inactive filters are included, so a mesh kept by a switched-off object still counts. A scene
    /// without a rope system counts as zero ropes.
    /// </summary>
    private static Counts Measure(FirstLevel level)
    {
        var scene = level.Scene;
        // Compares by reference, so a mesh shared by several filters counts once and two separate
        // meshes count as two.
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var filter in scene.FindComponents<MeshFilter>(includeInactive: true))
        {
            if (filter.mesh is { } mesh)
            {
                meshes.Add(mesh);
            }
        }

        return new Counts(
            scene.AllObjects().Count(),
            scene.Routines.Count,
            PhysicsWorld.Of(scene).Bodies.Count,
            PhysicsWorld.Of(scene).Colliders.Count,
            scene.GetSystem<RopeSystem>()?.Ropes.Count ?? 0,
            meshes.Count,
            FsmSystem.Of(scene).Count);
    }

    /// <summary>
    /// Leaves the level cut and settled for 30 frames, so a Measure that follows counts the pieces
    /// as well as the level.
    /// </summary>
    private static void PlayAndChange(FirstLevel level, int levelNumber)
    {
        // The number has to be in place before the broadcast, which carries only the event name.
        FsmSystem.Of(level.Scene).Globals.GetInt("devLevel").Value = levelNumber;
        FsmSystem.Of(level.Scene).Broadcast("DEV JUMP");
        level.Run(20);

        // Cut what stands at chest height, so halves, debris and rope pieces exist when the level goes.
        level.Drag(new Vector3(-2.8f, 1.3f, 0f), new Vector3(2.8f, 1.35f, 0f), frames: 16);
        level.Run(30);
    }

    [Fact]
    public void FiftyLevelChanges_LeaveTheSameCountsAsTheFirstRound()
    {
        using var level = new FirstLevel();
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        var stage = LevelStage.Of(level.Scene);
        var builtBefore = stage.BuildCount;
        Counts[] firstRound = new Counts[Round.Length];
        Counts[] lastRound = new Counts[Round.Length];

        for (var change = 0; change < 50; change++)
        {
            // With ten numbers in Round, changes 0 to 9 fill firstRound and changes 40 to 49 fill
            // lastRound; change 43 gives slot 3, level 4, just as change 3 did. The changes
            // between are played but not measured.
            var slot = change % Round.Length;
            PlayAndChange(level, Round[slot]);
            if (change < Round.Length)
            {
                firstRound[slot] = Measure(level);
            }
            else if (change >= 50 - Round.Length)
            {
                lastRound[slot] = Measure(level);
            }
        }

        // Proves that the jumps really built 50 levels; without it, jumps that did nothing would
        // also give level counts.
        Assert.Equal(builtBefore + 50, stage.BuildCount);
        for (var slot = 0; slot < Round.Length; slot++)
        {
            var first = firstRound[slot];
            var last = lastRound[slot];
            // Fewer is accepted, since only growth points to something left behind.
            Assert.True(last.Objects <= first.Objects, $"level {Round[slot]}: objects {first.Objects} -> {last.Objects}");
            Assert.True(last.Routines <= first.Routines, $"level {Round[slot]}: routines {first.Routines} -> {last.Routines}");
            Assert.True(last.Bodies <= first.Bodies, $"level {Round[slot]}: bodies {first.Bodies} -> {last.Bodies}");
            Assert.True(last.Colliders <= first.Colliders, $"level {Round[slot]}: colliders {first.Colliders} -> {last.Colliders}");
            Assert.True(last.Ropes <= first.Ropes, $"level {Round[slot]}: ropes {first.Ropes} -> {last.Ropes}");
            Assert.True(last.Meshes <= first.Meshes, $"level {Round[slot]}: meshes {first.Meshes} -> {last.Meshes}");
            Assert.True(last.Machines <= first.Machines, $"level {Round[slot]}: state machines {first.Machines} -> {last.Machines}");
        }

        Assert.Empty(level.Errors);
    }

    [Fact]
    public void ClearingTheLevel_TakesItsLeftoversAtTheTop_AndKeepsTheScenesOwnObjects()
    {
        using var level = new FirstLevel();
        // Taken before the cut, so the names of halves and debris cannot pass for the scene's own.
        // The built level is left out because it is meant to go.
        var sceneOwn = level.Scene.Roots.Where(r => LevelStage.Of(level.Scene).Built != r).Select(r => r.Name).ToHashSet();
        level.Drag(new Vector3(-2.8f, 1.3f, 0f), new Vector3(2.8f, 1.35f, 0f), frames: 16);
        level.Run(10);
        // Makes sure there is an enemy at the top of the scene to be cleared; otherwise the last
        // check would prove nothing.
        Assert.Contains(level.Scene.Roots, r => r.Name.StartsWith("Enemy", StringComparison.Ordinal));

        LevelStage.Of(level.Scene).Clear();
        level.Run(1);

        Assert.Null(LevelStage.Of(level.Scene).Built);
        // Roots with other names are filtered out first, so this fails only when one of the
        // scene's own names has gone. Both sides are sorted because the set has no order.
        Assert.Equal(sceneOwn.Order(StringComparer.Ordinal), level.Scene.Roots.Select(r => r.Name).Where(sceneOwn.Contains).Distinct().Order(StringComparer.Ordinal));
        Assert.DoesNotContain(level.Scene.Roots, r => r.Name.StartsWith("Enemy", StringComparison.Ordinal) || r.Name == "Stage");
    }
}
