/*
 * Drives one boss fight to each of its two ends, victory and defeat. Each test loads its own level
 * from the same record, lets it run 30 frames, then reads the outcome from the bars, the broadcast
 * events, the state machines and the HUD. Both finish by requiring an empty error list, so a fault
 * that leaves the fight playable still fails the test.
 */
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Runtime;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The fifteenth level, the golem, played headless from the game's content with a scripted pointer.</summary>
[Collection(BladeCollection.Name)]
public sealed class GolemLevelTests
{
    private const string Record = "015-boss-golem.json";

    [Fact]
    public void FiveStrokes_EachTakeAPieceThatFalls_ThenTheFinishingSlash_AndTheLevelIsComplete()
    {
        using var level = new FirstLevel(Record);
        // Checked first, so that a level which failed to load shows its own error, not a later
        // null.
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(30);
        var golem = level.HeldBoss()!;
        Assert.Equal("Golem", golem.Name);
        var hovering = golem.Transform.Position;

        for (var cut = 1; cut <= 5; cut++)
        {
            // The held boss is asked for afresh on every pass, since the piece held after a cut
            // need not be the object that was struck.
            level.SliceAcross(level.HeldBoss()!, 0.18f);
            level.Run(30);
            if (cut < 5)
            {
                // Each cut takes a fifth of the bar: 0.8, 0.6, 0.4, then 0.2. The fifth cut is
                // left out, as it leads into the ending.
                Assert.Equal((5f - cut) / 5f, level.BossBar(), 0.01f);
                var held = level.HeldBoss()!;
                // Held where it hovered, give or take the blade's push apart of the halves.
                Assert.True(System.Numerics.Vector3.Distance(hovering, held.Transform.Position) < 0.2f * cut, $"{held.Transform.Position}");
                Assert.Equal(["Boss Brain", "Golem Attack"], held.GetComponents<StateMachine>().Select(m => m.machineName));
            }
        }

        // Every piece cut off fell to the roof: none hangs where the golem hovered.
        var fallen = level.Scene.Roots.Where(r => r.CompareTag("Boss") && r.GetComponent<Rigidbody>() is { isKinematic: false }).ToList();
        Assert.True(fallen.Count >= 4, $"{fallen.Count} fallen pieces");
        // Only the held piece may keep the fight's machines; a fallen one with a machine would
        // still act as a boss.
        Assert.All(fallen, f => Assert.Empty(f.GetComponents<StateMachine>()));

        Assert.True(level.Host.RunUntil(() => level.BroadcastEvents().Contains("BOSS BEATEN"), 240), level.FightState());
        Assert.True(level.Host.RunUntil(() => level.HeldBoss() is null, 240));
        Assert.True(level.Host.RunUntil(() => level.Scene.Find("HUD")!.FindChild("Complete")!.ActiveSelf, 300));
        // Beating him pays the boss's bounty, as the brute's does.
        Assert.Equal("COINS 100", level.Scene.Find("HUD")!.FindChild("Complete")!.FindChild("Coins")!.GetComponent<Slashfall.Engine.UI.UiText>()!.text);
        Assert.DoesNotContain("Hero Hit", level.BroadcastEvents());
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void DoingNothing_TheFirstMissileThatReachesTheHeroKnocksHimDown_AndTheLevelFails()
    {
        using var level = new FirstLevel(Record);
        level.Run(30);

        // No stroke is made. The wait is capped at 600, and running out fails with the fight's
        // state as the message.
        Assert.True(level.Host.RunUntil(() => level.BroadcastEvents().Contains("LEVEL FAILED"), 60 * 10), level.FightState());
        // One hit alone empties the hero's bar, while the boss's stays full.
        Assert.Equal(1, level.BroadcastEvents().Count(e => e == "Hero Hit"));
        Assert.Equal(0f, level.HeroBar());
        Assert.Equal(1f, level.BossBar());
        Assert.True(level.Shows("Boss HUD/Defeat"));
        Assert.Equal("Failed", level.GameFlow.ActiveStateName);
        Assert.Empty(level.Errors);
    }
}
