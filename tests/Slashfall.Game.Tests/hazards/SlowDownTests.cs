/*
 * Checks that SlowDown turns its slowDown flag into a slower time scale and shorter time steps,
 * and puts them back when the flag is cleared. Build makes a host with a chosen starting scale and
 * one SlowDown; the tests set the flag and step the host, since the change is seen only after a
 * step. The last two tests combine it with a hit stop, which freezes frame time on a layer of its
 * own.
 */
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Hazards;

public sealed class SlowDownTests
{
    private static (HeadlessHost Host, SlowDown Slow) Build(float startScale = 1f)
    {
        var host = new HeadlessHost();
        // Set before the component is added, because SlowDown takes the scale it finds at its
        // start as the base for the division.
        host.Scene.Time.TimeScale = startScale;
        var slow = host.Scene.CreateObject("slow motion").AddComponent<SlowDown>();
        return (host, slow);
    }

    [Fact]
    public void OnAndOff_WithFactorFour_GoesOneQuarterOne_AndRestoresTheSteps()
    {
        var (host, slow) = Build();
        var time = host.Scene.Time;
        var fixedStep = time.FixedDeltaTime;
        var maxFrame = time.MaximumDeltaTime;

        host.Step();
        Assert.Equal(1f, time.TimeScale);

        slow.slowDown = true;
        host.Step();
        Assert.Equal(0.25f, time.TimeScale);
        // The steps shrink by the same factor as the scale, so a quarter of the game time still
        // holds as many physics steps.
        Assert.Equal(fixedStep / 4f, time.FixedDeltaTime, 6);
        Assert.Equal(maxFrame / 4f, time.MaximumDeltaTime, 6);

        // Staying slow does not shrink the steps again.
        host.RunFrames(3);
        Assert.Equal(fixedStep / 4f, time.FixedDeltaTime, 6);

        slow.slowDown = false;
        host.Step();
        Assert.Equal(1f, time.TimeScale);
        Assert.Equal(fixedStep, time.FixedDeltaTime, 6);
        Assert.Equal(maxFrame, time.MaximumDeltaTime, 6);
    }

    [Fact]
    public void FlagAlreadySetInTheFirstFrame_TurnsSlowMotionOnThen()
    {
        var (host, slow) = Build();
        var fixedStep = host.Scene.Time.FixedDeltaTime;
        slow.slowDown = true;

        host.Step();

        Assert.Equal(0.25f, host.Scene.Time.TimeScale);
        Assert.Equal(fixedStep / 4f, host.Scene.Time.FixedDeltaTime, 6);
    }

    /// <summary>
    /// Slow scales are 0.5 / 2 = 0.25 and 1 / 10 = 0.1. Clearing the flag gives 1 even in the first
    /// case, which started at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(1f, 10f, 0.1f)]
    public void SlowScale_IsTheStartScaleOverTheFactor_AndClearingGivesExactlyOne(float startScale, float factor, float expectedSlow)
    {
        var (host, slow) = Build(startScale);
        slow.slowFactor = factor;
        slow.slowDown = true;
        host.Step();
        Assert.Equal(expectedSlow, host.Scene.Time.TimeScale, 6);

        slow.slowDown = false;
        host.Step();
        Assert.Equal(1f, host.Scene.Time.TimeScale);
    }

    [Fact]
    public void SlowMotion_KeepsPhysicsStepsPerRealSecond()
    {
        var (host, slow) = Build();
        var counter = host.Scene.CreateObject("counter").AddComponent<FixedStepCounter>();
        host.RunFrames(60);
        var normal = counter.Steps;

        slow.slowDown = true;
        host.Step();
        // Reset after the frame that makes the switch, so that only frames run wholly at the slow
        // scale are counted.
        counter.Steps = 0;
        host.RunFrames(60);

        // Game time owed from before the switch is paid in the shorter steps: a few extra at most.
        Assert.InRange(counter.Steps, normal - 1, normal + 4);
    }

    [Fact]
    public void HitStopDuringSlowMotion_ComesOffOntoTheSlowScale_AndSlowDownLeavesItAlone()
    {
        var (host, slow) = Build();
        slow.slowDown = true;
        host.Step();
        var scales = host.Scene.TimeScales;
        scales.HitStop(2);

        host.Step();
        // The hit stop lasts two frames, so frame time is zero in this step and the next. The slow
        // motion layer keeps its 0.25 underneath, and the third step runs at that scale.
        Assert.Equal(0f, host.Scene.Time.FrameDeltaTime);
        Assert.Equal(0.25f, scales.SlowMotion);
        host.Step();
        Assert.Equal(0f, host.Scene.Time.FrameDeltaTime);
        host.Step();
        Assert.Equal(0.25f, host.Scene.Time.FrameTimeScale);
    }

    [Fact]
    public void StartDuringAHitStop_TakesTheSlowMotionLayerAsItsStartScale()
    {
        var host = new HeadlessHost();
        host.Scene.TimeScales.HitStop(3);
        // Uses up one of the three stopped frames, so SlowDown starts while two remain. Had it
        // taken the stopped scale of 0 as its base, the result would be 0 / 4 = 0 and not 0.25.
        host.Step();
        var slow = host.Scene.CreateObject("slow motion").AddComponent<SlowDown>();
        slow.slowDown = true;
        host.RunFrames(5);
        Assert.Equal(0.25f, host.Scene.Time.FrameTimeScale);
    }

    private sealed class FixedStepCounter : Component
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }
}
