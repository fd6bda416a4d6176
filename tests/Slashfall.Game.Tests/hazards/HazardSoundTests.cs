using System.Numerics;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>What the hazards ask the sound for: a zap each time a beam lights, a wind-down when one goes off for good, one boom per burst, the hero's own hurt sound when it is hit.</summary>
[Collection(BladeCollection.Name)]
public sealed class HazardSoundTests
{
    [Fact]
    public void Lasers_ZapEachTimeABeamLights()
    {
        using var level = new HazardLevel("006-laser.json");
        var zaps = new List<double>();

        // Laser A is lit from the start; laser B is dark 3 s, then lit 1.5 s and dark 1 s, over and over.
        for (var frame = 0; frame < 60 * 9; frame++)
        {
            level.Run(1);
            Drain(level, SoundCue.Laser, zaps);
        }

        Assert.Equal(4, zaps.Count);
        Assert.InRange(zaps[0], 0, 0.1);
        Assert.InRange(zaps[1], 2.9, 3.2);
        Assert.InRange(zaps[2], 5.4, 5.7);
        Assert.InRange(zaps[3], 7.9, 8.2);
    }

    [Fact]
    public void CutMissile_BurstsOnce_WithOneBoom()
    {
        using var level = new HazardLevel("009-missiles.json");
        var missile = level.Stage.FindPath("Launcher/Missile 1")!;
        Assert.True(level.Host.RunUntil(() => missile.ActiveSelf, 400));
        level.RunSeconds(0.6f);
        Drain(level, SoundCue.Explosion, []);

        var booms = new List<double>();
        var across = Vector3.Cross(missile.Transform.Forward, Vector3.UnitZ);
        level.SliceThrough(missile.Transform.Position + (missile.Transform.Forward * 0.25f), across, 0.5f);
        for (var frame = 0; frame < 10; frame++)
        {
            level.Run(1);
            Drain(level, SoundCue.Explosion, booms);
        }

        // Both halves burst (each tells the level "Missile Cut"), but as one explosion.
        Assert.Equal(2, level.Count("Missile Cut"));
        Assert.Single(booms);
        var bursts = level.Scene.Roots.Where(r => r.Name == "Explosion" && !r.IsDestroyed).ToList();
        Assert.Equal(2, bursts.Count);
        Assert.Single(bursts, b => b.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void MissileReachingTheHero_BurnsOnTheHero_WithOneBoom()
    {
        using var level = new HazardLevel("009-missiles.json");
        var booms = new List<double>();
        var hurts = new List<double>();
        var frames = 0;
        while (level.Count("Hero Hit") == 0 && frames++ < 60 * 8)
        {
            level.Run(1);
            Drain(level, SoundCue.Explosion, booms, SoundCue.HeroHit, hurts);
        }

        level.Run(3);
        Drain(level, SoundCue.Explosion, booms, SoundCue.HeroHit, hurts);

        // The missile bursts and the hero takes the hit in one frame, at one spot: one boom, and the
        // missile's fire shows (the hero's own impact has none to show).
        Assert.Equal(1, level.Count("Hero Hit"));
        Assert.Single(booms);
        Assert.Single(hurts);
        var burst = Assert.Single(level.Scene.Roots, r => r.Name == "Explosion" && !r.IsDestroyed);
        Assert.True(burst.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }

    [Fact]
    public void LaserReachingTheHero_SoundsTheHerosHurt_Once_AndNoBoom_ThenTheHeroIsHeardLanding()
    {
        using var level = new HazardLevel("006-laser.json");
        var hurts = new List<double>();
        var booms = new List<double>();
        var thuds = new List<double>();
        var cues = SoundCues.Of(level.Scene);
        for (var frame = 0; frame < 60 * 7; frame++)
        {
            level.Run(1);
            while (cues.TryTake(out var request))
            {
                var list = request.Cue switch { SoundCue.HeroHit => hurts, SoundCue.Explosion => booms, SoundCue.BodyFall => thuds, _ => null };
                list?.Add(level.Scene.Time.Time);
            }
        }

        Assert.Equal(1, level.Count("Hero Hit"));
        Assert.Single(hurts);
        Assert.Empty(booms);

        // The hero goes limp and falls: one thud as it comes down, within a second or so.
        var thud = Assert.Single(thuds);
        Assert.InRange(thud - hurts[0], 0.1, 2.0);
    }

    [Fact]
    public void CuttingTheGuards_WindsALitLaserDown_Once_AndADarkOneSilently()
    {
        using var level = new HazardLevel("006-laser.json");
        level.Run(10);
        Drain(level, SoundCue.LaserOff, []);
        var windDowns = new List<double>();

        // Laser B blinks and is still dark in its first 3 s; laser A is lit.
        level.SliceThrough(level.At("Laser B/Guard"), Vector3.UnitX, 0.5f);
        level.Run(10);
        Drain(level, SoundCue.LaserOff, windDowns);
        Assert.Equal(1, level.Count("Laser Off"));
        Assert.Empty(windDowns);

        level.SliceThrough(level.At("Laser A/Guard"), Vector3.UnitX, 0.5f);
        for (var frame = 0; frame < 120; frame++)
        {
            level.Run(1);
            Drain(level, SoundCue.LaserOff, windDowns);
        }

        // Both halves of the guard tell the laser; it winds down once.
        Assert.Equal(2, level.Count("Laser Off"));
        Assert.Single(windDowns);
    }

    private static void Drain(HazardLevel level, SoundCue cue, List<double> at, SoundCue other = SoundCue.UiClick, List<double>? otherAt = null)
    {
        var cues = SoundCues.Of(level.Scene);
        while (cues.TryTake(out var request))
        {
            if (request.Cue == cue)
            {
                at.Add(level.Scene.Time.Time);
            }
            else if (otherAt is not null && request.Cue == other)
            {
                otherAt.Add(level.Scene.Time.Time);
            }
        }
    }
}
