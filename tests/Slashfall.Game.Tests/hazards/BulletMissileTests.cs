/*
 * Follows a homing missile through its flight, its ten second fuse and the effect it leaves
 * behind. The constructor writes a minimal template to a temporary content folder and loads it,
 * Missile puts that template on each new missile, and Blasts later finds the copies in the scene
 * by the template's name. Time is advanced by stepping the stage's host, so the fuse is measured
 * in game time.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Hazards;

public sealed class BulletMissileTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so tests running side by side cannot
    /// delete each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "slashfall-missile-" + Guid.NewGuid().ToString("N"));
    private readonly ObjectTemplate _blast;

    public BulletMissileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        // The name in the JSON must match the one Blasts looks for.
        File.WriteAllText(Path.Combine(_root, "templates", "blast.json"), """{ "name": "Blast" }""");
        _blast = new ContentFolder(_root).GetTemplate("blast")!;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private BulletMissile Missile(HazardStage stage, Vector3 at, Vector3 forward)
    {
        var missile = stage.Facing("Missile", at, forward).AddComponent<BulletMissile>();
        missile.explosion = _blast;
        return missile;
    }

    /// <summary>
    /// Skips objects that are already destroyed but may still be listed among the roots.
    /// </summary>
    private static List<GameObject> Blasts(Scene scene) => [.. scene.Roots.Where(r => r.Name == "Blast" && !r.IsDestroyed)];

    [Fact]
    public void TenSecondsAfterStart_ItExplodesOnItsOwn_AndTheEffectGoesTwoSecondsLater()
    {
        var stage = new HazardStage();
        // The player is 40 units straight ahead. At the pace seen in the next test, 10 units in
        // 250 frames, even the 600 frames allowed below cover only about 24, so the fuse ends the
        // flight and not a hit.
        stage.Player(new Vector3(0, 0, -40));
        var missile = Missile(stage, Vector3.Zero, -Vector3.UnitZ);
        var go = missile.GameObject;

        var started = stage.Scene.Time.Time;
        var last = go.Transform.Position;
        Assert.True(stage.Host.RunUntil(() =>
        {
            if (!go.IsDestroyed)
            {
                // Recorded only while the missile lives, so it can lag the blast by one frame of
                // travel, about 0.04 units, which the 0.05 tolerance allows.
                last = go.Transform.Position;
            }

            return go.IsDestroyed;
        }, 600));
        var exploded = stage.Scene.Time.Time;

        Assert.InRange(exploded - started, 9.98, 10.07);
        var blast = Assert.Single(Blasts(stage.Scene));
        Assert.True(Vector3.Distance(last, blast.Transform.Position) < 0.05f);
        Assert.Equal(0f, missile.speed);

        Assert.True(stage.Host.RunUntil(() => Blasts(stage.Scene).Count == 0, 200));
        Assert.InRange(stage.Scene.Time.Time - exploded, 1.98, 2.05);
    }

    [Fact]
    public void WithoutAPlayer_ItFliesStraightOn_AndStillExplodesAfterTenSeconds()
    {
        var stage = new HazardStage();
        var missile = Missile(stage, Vector3.Zero, Vector3.UnitX);

        stage.Host.RunFrames(250);

        Assert.Null(missile.target);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), missile.Transform.Position) < 0.05f, $"at {missile.Transform.Position}");
        // 505 frames in all, just past the ten seconds.
        stage.Host.RunFrames(255);
        Assert.True(missile.GameObject.IsDestroyed);
        Assert.Single(Blasts(stage.Scene));
    }

    [Fact]
    public void WithAPlayer_ItTurnsToward_AndClosesIn()
    {
        var stage = new HazardStage();
        var hero = stage.Player(new Vector3(0, 5, 0));
        var missile = Missile(stage, Vector3.Zero, Vector3.UnitX);

        stage.Host.RunFrames(60);

        Assert.Same(hero.Transform, missile.target);
        var toHero = Vector3.Normalize(hero.Transform.Position - missile.Transform.Position);
        // The missile starts at a right angle to the hero; a dot product above 0.95 means it now
        // points within about 18 degrees of him.
        Assert.True(Vector3.Dot(missile.Transform.Forward, toHero) > 0.95f);
        Assert.True(Vector3.Distance(hero.Transform.Position, missile.Transform.Position) < 4f);
    }

    [Fact]
    public void ExplodeCalledTwiceInOneFrame_LeavesTwoEffects()
    {
        var stage = new HazardStage();
        var missile = Missile(stage, Vector3.Zero, Vector3.UnitX);
        stage.Host.Step();

        // Explode does not guard against a second call in the same frame: each call leaves its own
        // effect.
        missile.Explode();
        missile.Explode();
        stage.Host.Step();

        Assert.Equal(2, Blasts(stage.Scene).Count);
    }
}
