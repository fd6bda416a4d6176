/*
 * Runs the laser level until a blinking beam switches on, samples its width, brightness and burn
 * at that moment, and samples them again 40 frames later. The setting decides only how the beam
 * starts; both cases must end at full strength.
 */
using Slashfall.Engine;
using Slashfall.Engine.Rendering;
using Slashfall.Game.Feedback;
using Slashfall.Game.Platform;
using Slashfall.Game.Tests.Blade;

namespace Slashfall.Game.Tests.Feedback;

/// <summary>The blinking laser of the laser level, watched as it switches on, with and without "reduce flashes".</summary>
[Collection(BladeCollection.Name)]
public sealed class SoftBeamTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BlinkingBeam_SnapsOnAsAuthored_OrGrowsInWhenFlashesAreReduced(bool reduce)
    {
        using var level = new FirstLevel("006-laser.json");
        // Written before any frame is run, so the setting is in place when the beam first shows.
        GameServices.Current.Settings.SetInt(FlashSafety.ReduceFlashesKey, reduce ? 1 : 0);
        var emitter = level.Scene.AllObjects().First(o => o.Name == "Emitter" && o.Transform.Parent?.Name == "Laser B");
        var line = emitter.GetComponent<LineRenderer>()!;
        // The authored width, read while the line is still off; the next assert confirms that,
        // since a beam already growing would give a smaller value.
        var fullWidth = line.startWidth;
        Assert.False(line.IsActiveAndEnabled);

        // The first frame the beam shows, and a second later.
        Assert.True(level.Host.RunUntil(() => line.IsActiveAndEnabled, maxFrames: 60 * 5));
        level.Run(1);
        var firstWidth = line.startWidth;
        var firstBrightness = line.startColor.R;
        var burn = emitter.FindChild("Hit")!.FindChild("Core")!.GetComponent<Slashfall.Engine.Rendering.Particles.ParticleSystem>()!;
        var firstBurn = burn.startColor.A;
        level.Run(40);

        if (reduce)
        {
            Assert.InRange(firstWidth, 0f, fullWidth * 0.2f);
            Assert.InRange(firstBrightness, 0f, 0.2f);
            Assert.InRange(firstBurn, 0f, 0.2f); // the white-hot burn grows in with the beam
        }
        else
        {
            Assert.Equal(fullWidth, firstWidth);
            Assert.Equal(1f, firstBrightness);
            Assert.Equal(1f, firstBurn);
        }

        // Equal to three decimals, which leaves room for rounding in a width that has been scaled
        // up.
        Assert.Equal(fullWidth, line.startWidth, 3);
        Assert.Equal(1f, emitter.GetComponent<SoftBeam>()!.Shown);
        Assert.Equal(1f, burn.startColor.A);
        Assert.Empty(level.Errors);
    }
}
