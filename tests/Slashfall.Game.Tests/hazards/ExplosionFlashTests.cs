using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Effects;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Rendering;
using Slashfall.Engine.Rendering.Particles;
using Slashfall.Game.Feedback;
using Slashfall.Game.Platform;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Hazards;

/// <summary>
/// A missile's explosion (the game's own template) with and without "reduce flashes". Its light is
/// measured as the light its additive particles stack on the burst's centre: for each live
/// particle, the luminance of its colour (times the material's) times its opacity, summed over the
/// frame. One white-hot particle gives 1; the full burst stacks over thirty.
/// </summary>
[Collection(BladeCollection.Name)]
public sealed class ExplosionFlashTests
{
    /// <summary>With flashes reduced, the brightest frame stacks at most this much light on the burst's centre.</summary>
    private const float ReducedPeakLight = 4.5f;

    /// <summary>With flashes reduced, the brightest frame has at most this share of the full burst's light.</summary>
    private const float ReducedShareOfFull = 0.125f;

    /// <summary>With flashes reduced, no single particle is brighter than this (white-hot is 1).</summary>
    private const float ReducedParticleLight = 0.25f;

    [Fact]
    public void FlashesReduced_TheBurstStaysUnderTheLimit_AndTheJoltIsSmaller()
    {
        var full = Watch(reduce: false);
        var reduced = Watch(reduce: true);

        Assert.True(full.PeakLight > 3f * ReducedPeakLight, $"the full burst should be a real flash: {full.PeakLight}");
        Assert.InRange(reduced.PeakLight, 0.01f, ReducedPeakLight); // still a visible fire
        Assert.InRange(reduced.PeakLight, 0.01f, full.PeakLight * ReducedShareOfFull);
        Assert.InRange(reduced.BrightestParticle, 0.01f, ReducedParticleLight);
        Assert.True(full.BrightestParticle > 0.5f, $"{full.BrightestParticle}");
        Assert.InRange(reduced.Particles, 1, full.Particles - 1);
        Assert.InRange(reduced.PeakShake, 0.001f, full.PeakShake * 0.5f);
    }

    [Fact]
    public void FlashesNotReduced_TheBurstIsAsAuthored()
    {
        using var level = new HazardLevel(1);
        var explosion = Spawn(level, reduce: false);
        foreach (var system in explosion.GetComponentsInChildren<ParticleSystem>())
        {
            Assert.Equal(Color.White, system.startColor);
            Assert.Equal(new ParticleSystem().maxParticles, system.maxParticles);
        }

        Assert.Equal(0.15f, explosion.GetComponent<Slashfall.Game.Hazards.ImpactFeedback>()!.shakeStrength);
    }

    [Fact]
    public void TheSmoke_IsLeftAlone_WhenFlashesAreReduced()
    {
        using var level = new HazardLevel(1);
        var explosion = Spawn(level, reduce: true);
        var smoke = explosion.FindChild("Smoke")!.GetComponent<ParticleSystem>()!;

        Assert.Equal(Color.White, smoke.startColor);
        Assert.Equal(new ParticleSystem().maxParticles, smoke.maxParticles);
    }

    private static (float PeakLight, float BrightestParticle, int Particles, float PeakShake) Watch(bool reduce)
    {
        using var level = new HazardLevel(1);
        level.Run(5);
        var explosion = Spawn(level, reduce);
        var systems = explosion.GetComponentsInChildren<ParticleSystem>();
        var shaking = CameraShake.Of(level.Scene);
        float peak = 0f, brightest = 0f, shake = 0f;
        var particles = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            level.Run(1);
            shake = MathF.Max(shake, shaking.AppliedOffset.Length());
            var light = 0f;
            var count = 0;
            foreach (var system in systems)
            {
                if (system.material?.Blend != MaterialBlend.Additive)
                {
                    continue;
                }

                var tint = system.material.Color;
                foreach (ref readonly var p in system.Particles)
                {
                    var c = system.ColorOf(p);
                    var one = Luminance(c.R * tint.R, c.G * tint.G, c.B * tint.B) * c.A * tint.A;
                    light += one;
                    brightest = MathF.Max(brightest, one);
                    count++;
                }
            }

            peak = MathF.Max(peak, light);
            particles = Math.Max(particles, count);
        }

        return (peak, brightest, particles, shake);
    }

    /// <summary>The explosion, made in the first level (no hazards of its own) the way a missile makes it.</summary>
    private static GameObject Spawn(HazardLevel level, bool reduce)
    {
        GameServices.Current.Settings.SetInt(FlashSafety.ReduceFlashesKey, reduce ? 1 : 0);
        var template = GameServices.Current.Content!.GetTemplate("missile-explosion")!;
        var explosion = template.Instantiate(level.Scene, new Vector3(0, 2, 0), Quaternion.Identity);
        Assert.NotNull(explosion);
        return explosion;
    }

    private static float Luminance(float r, float g, float b) => (0.2126f * r) + (0.7152f * g) + (0.0722f * b);
}
