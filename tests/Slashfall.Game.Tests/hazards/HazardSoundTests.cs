using System.Numerics;
using Slashfall.Engine.Audio;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>What the hazards ask the sound for: a zap each time a beam lights, one boom per burst.</summary>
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
        var frames = 0;
        while (level.Count("Hero Hit") == 0 && frames++ < 60 * 8)
        {
            level.Run(1);
            Drain(level, SoundCue.Explosion, booms);
        }

        level.Run(3);
        Drain(level, SoundCue.Explosion, booms);

        // The missile bursts and the hero takes the hit in one frame, at one spot: one boom, and the
        // missile's fire shows (the hero's own impact has none to show).
        Assert.Equal(1, level.Count("Hero Hit"));
        Assert.Single(booms);
        var burst = Assert.Single(level.Scene.Roots, r => r.Name == "Explosion" && !r.IsDestroyed);
        Assert.True(burst.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }

    private static void Drain(HazardLevel level, SoundCue cue, List<double> at)
    {
        var cues = SoundCues.Of(level.Scene);
        while (cues.TryTake(out var request))
        {
            if (request.Cue == cue)
            {
                at.Add(level.Scene.Time.Time);
            }
        }
    }
}
