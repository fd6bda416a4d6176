using Slashfall.Engine;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>
/// Level 6's lasers: the burn at the end of a beam (white-hot core, glints, soot) shows wherever the
/// beam lands, also after a stretch where it found nothing, and goes with the beam.
/// </summary>
[Collection(BladeCollection.Name)]
public sealed class LaserHitEffectTests
{
    [Fact]
    public void SweepingLaser_BurnsWhereItLands_AfterStartingOffTheSet()
    {
        using var level = new HazardLevel("006-laser.json");
        var hit = HitOf(level, "Laser A");

        // The sweep starts aimed past the set's edge: nothing to burn, so the burn is stopped.
        level.Run(5);
        Assert.All(Systems(hit), s => Assert.False(s.IsPlaying));

        // Swept down onto the floor, every part of the burn plays again there.
        level.RunSeconds(1.5f);
        Assert.All(Systems(hit), s => Assert.True(s.IsPlaying, s.GameObject.Name));
        Assert.Equal(3, Systems(hit).Length);
        Assert.True(Systems(hit).Sum(s => s.ParticleCount) > 10);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void BlinkingLaser_BurnsOnlyWhileLit()
    {
        using var level = new HazardLevel("006-laser.json");
        var hit = HitOf(level, "Laser B");

        level.RunSeconds(2f);
        Assert.False(hit.ActiveInHierarchy); // dark for the first 3 s

        level.RunSeconds(1.6f);
        Assert.True(hit.ActiveInHierarchy);
        Assert.All(Systems(hit), s => Assert.True(s.IsPlaying, s.GameObject.Name));
        Assert.Empty(level.Errors);
    }

    private static GameObject HitOf(HazardLevel level, string laser) =>
        level.Stage.FindChild(laser)!.FindChild("Emitter")!.FindChild("Hit")!;

    private static ParticleSystem[] Systems(GameObject hit) => [.. hit.GetComponentsInChildren<ParticleSystem>(includeInactive: true)];
}
