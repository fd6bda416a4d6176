using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Physics;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

/// <summary>The eighth level, the brute, played headless from the game's content with a scripted pointer.</summary>
[Collection(BladeCollection.Name)]
public sealed class BruteLevelTests
{
    private const string Record = "008-boss-brute.json";

    [Fact]
    public void ThreeStrokes_TakeAPieceEach_ThenTheFinishingSlashCutsHimUp_AndTheLevelIsComplete()
    {
        using var level = new FirstLevel(Record);
        Assert.True(level.Result.Succeeded, level.Result.Error?.ToString());
        level.Run(30);
        var brute = level.HeldBoss()!;
        Assert.Equal("Brute", brute.Name);
        Assert.Equal(1f, level.BossBar());
        var standingAt = brute.Transform.Position;

        // The first cut: the legs fall away, the rest stands where it stood with its brain.
        level.SliceAcross(brute, 0.22f);
        level.Run(20);
        var held = level.HeldBoss()!;
        Assert.NotSame(brute, held);
        Assert.Equal(standingAt.X, held.Transform.Position.X, 0.05f);
        Assert.Equal(["Boss Brain", "Brute Attack"], held.GetComponents<StateMachine>().Select(m => m.machineName));
        var fallen = level.Scene.Roots.Single(r => r.CompareTag("Boss") && r.GetComponent<Rigidbody>() is { isKinematic: false });
        Assert.Empty(fallen.GetComponents<StateMachine>());
        Assert.Equal(2f / 3f, level.BossBar(), 0.01f);

        // The piece that was cut off is knocked over, away from the hero.
        level.Run(40);
        Assert.True(fallen.Transform.Position.X > standingAt.X + 0.3f, $"{fallen.Transform.Position}");

        level.SliceAcross(level.HeldBoss()!, 0.3f);
        level.Run(60);
        Assert.Equal(1f / 3f, level.BossBar(), 0.01f);
        level.SliceAcross(level.HeldBoss()!, 0.4f);

        // Beaten: the brain stops taking cuts and has the direction cutter slash through what is left.
        Assert.True(level.Host.RunUntil(() => level.FightState() == "Finishing", 120), level.FightState());
        Assert.True(level.Shows("Boss HUD/Finish"));
        Assert.Equal(0f, level.BossBar());
        Assert.True(level.Host.RunUntil(() => level.BroadcastEvents().Contains("BOSS BEATEN"), 120));

        // The slash's pieces are debris: their brains let them fall.
        // (The game flow slows time down on the last cut, so give them a little longer.)
        Assert.True(level.Host.RunUntil(() => level.HeldBoss() is null, 200));
        var pieces = level.Scene.Roots.Where(r => r.CompareTag("Boss") && !level.Scene.IsPendingDestroy(r)).ToList();
        Assert.True(pieces.Count >= 3, $"{pieces.Count} pieces");
        Assert.All(pieces, p => Assert.False(p.GetComponent<Rigidbody>()!.isKinematic));

        Assert.True(level.Host.RunUntil(() => level.Scene.Find("HUD")!.FindChild("Complete")!.ActiveSelf, 300));
        // Beating the boss pays: the brute is no enemy, so no cut of him counts as one.
        Assert.Equal("COINS 100", level.Scene.Find("HUD")!.FindChild("Complete")!.FindChild("Coins")!.GetComponent<Slashfall.Engine.UI.UiText>()!.text);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void CutsOfThePiecesKnockedOff_CountToo_AndBeatHimWhenTheyEmptyHisBar()
    {
        using var level = new FirstLevel(Record);
        level.Run(30);
        // High across his shoulders: his head keeps the brain, the body drops away without one.
        level.SliceAcross(level.HeldBoss()!, 0.8f);
        level.Run(2);

        // Quick strokes through the falling body, until his bar is empty; the head is not cut again.
        for (var cut = 0; cut < 4 && level.BossBar() > 0f; cut++)
        {
            var falling = level.Scene.Roots
                .Where(r => r.CompareTag("Boss") && !level.Scene.IsPendingDestroy(r) && r.GetComponent<Rigidbody>() is { isKinematic: false })
                .OrderByDescending(r => BossLevelPlay.ShownBounds(r).Size.Y)
                .First();
            var box = BossLevelPlay.ShownBounds(falling);
            var y = (box.Min.Y + box.Max.Y) * 0.5f;
            level.Drag(new Vector3(box.Min.X - 0.5f, y, 0f), new Vector3(box.Max.X + 0.5f, y + 0.1f, 0f), frames: 4);
            level.Run(2);
        }

        Assert.Equal(0f, level.BossBar());
        Assert.True(level.Host.RunUntil(() => level.BroadcastEvents().Contains("BOSS BEATEN"), 240), level.FightState());
        Assert.True(level.Host.RunUntil(() => level.Scene.Find("HUD")!.FindChild("Complete")!.ActiveSelf, 300));
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void DoingNothing_TheBruteBeatsTheHero_TheLevelFails_AndTryAgainBuildsItAfresh()
    {
        using var level = new FirstLevel(Record);
        level.Run(30);

        Assert.True(level.Host.RunUntil(() => level.BroadcastEvents().Contains("LEVEL FAILED"), 60 * 20));
        Assert.Equal(3, level.BroadcastEvents().Count(e => e == "BOSS BLOW"));
        Assert.Contains("Hero Hit", level.BroadcastEvents());
        Assert.Equal(0f, level.HeroBar());
        Assert.True(level.Shows("Boss HUD/Defeat"));
        Assert.Equal(1f, level.BossBar());
        Assert.Equal("Failed", level.GameFlow.ActiveStateName);

        level.Host.Input.PointerPosition = CentreOf(level, "Boss HUD/Defeat/Try Again");
        level.Host.Input.PrimaryDown = true;
        level.Run(2);
        level.Host.Input.PrimaryDown = false;
        level.Run(10);

        Assert.Equal("Play", level.GameFlow.ActiveStateName);
        Assert.False(level.Shows("Boss HUD/Defeat"));
        Assert.Equal(1f, level.HeroBar());
        Assert.NotNull(level.HeldBoss());
        Assert.Empty(level.Errors);
    }

    private static System.Numerics.Vector2 CentreOf(FirstLevel level, string path) =>
        level.Scene.Find("Boss Stage")!.FindPath(path)!.GetComponent<Slashfall.Engine.UI.UiElement>()!.ScreenRect.Center;
}
