/*
 * Checks how pause, hit-stop and slow motion stack up to give the scene's frame delta. Each test
 * sets layers on the scene's TimeScaleService, steps a host with 0.02 s frames, and reads the
 * resulting delta or the frames left. A frozen frame shows as a delta of exactly zero.
 */
using Slashfall.Engine;
using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Core;

public sealed class TimeScaleServiceTests
{
    private static (HeadlessHost Host, TimeScaleService Scales) Build()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        return (host, host.Scene.TimeScales);
    }

    [Fact]
    public void HitStop_FreezesExactlyItsFramesFromTheNextFrame_ThenSlowMotionComesBack()
    {
        var (host, scales) = Build();
        scales.SlowMotion = 0.5f;
        host.Step();
        Assert.True(scales.HitStop(3));

        var deltas = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            deltas.Add(host.Scene.Time.FrameDeltaTime);
        }

        // Three frozen frames, then 0.02 * 0.5 = 0.01. Exact comparison holds because halving a
        // float loses no precision.
        Assert.Equal([0f, 0f, 0f, 0.01f, 0.01f], deltas);
    }

    [Fact]
    public void OneStroke_StopsOnce_ThroughAnyNumberOfCuts()
    {
        var (host, scales) = Build();
        // The first call for a stroke starts the stop and returns true. Repeats with the same id
        // return false and do not lengthen it, so 3 of the 30 frames are frozen; a new id is
        // accepted again.
        Assert.True(scales.HitStop(3, strokeId: 7));
        for (var cut = 0; cut < 19; cut++)
        {
            Assert.False(scales.HitStop(3, strokeId: 7));
        }

        var frozen = 0;
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            frozen += host.Scene.Time.FrameDeltaTime == 0f ? 1 : 0;
        }

        Assert.Equal(3, frozen);
        Assert.True(scales.HitStop(3, strokeId: 8));
    }

    [Fact]
    public void HitStop_IsCappedInFrames()
    {
        var (host, scales) = Build();
        scales.HitStop(1000);
        Assert.Equal(TimeScaleService.MaxHitStopFrames, scales.HitStopFramesLeft);
        // Running exactly the capped number of frames uses the stop up, so the next step is back
        // at the full 0.02 s.
        host.RunFrames(TimeScaleService.MaxHitStopFrames);
        Assert.Equal(0, scales.HitStopFramesLeft);
        host.Step();
        Assert.Equal(0.02f, host.Scene.Time.FrameDeltaTime);
    }

    [Fact]
    public void Pause_OverHitStopOverSlowMotion_EachLayerRestoresWhatLayUnderIt()
    {
        var (host, scales) = Build();
        scales.SlowMotion = 0.25f;
        // Two frames are asked for and the step below uses one. The pause keeps the other, which
        // is spent after Resume before slow motion returns with 0.02 * 0.25 = 0.005.
        scales.HitStop(2);
        host.Step();
        Assert.Equal(0f, host.Scene.Time.FrameDeltaTime);

        // Paused frames leave the remaining hit-stop frame waiting.
        scales.Pause();
        host.RunFrames(10);
        Assert.Equal(1, scales.HitStopFramesLeft);
        Assert.Equal(0f, host.Scene.Time.TimeScale);

        scales.Resume();
        host.Step();
        Assert.Equal(0f, host.Scene.Time.FrameDeltaTime);
        host.Step();
        Assert.Equal(0.005f, host.Scene.Time.FrameDeltaTime, 6);
    }

    [Fact]
    public void TimeScaleSetter_WritesTheSlowMotionLayer_UnderAPause()
    {
        var (host, scales) = Build();
        scales.Pause();
        // The setter changes the slow-motion layer and leaves the pause alone, so the frame stays
        // frozen and the value shows after Resume as 0.02 * 0.5 = 0.01.
        host.Scene.Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(0f, host.Scene.Time.FrameDeltaTime);
        Assert.Equal(0.5f, scales.SlowMotion);

        scales.Resume();
        host.Step();
        Assert.Equal(0.01f, host.Scene.Time.FrameDeltaTime, 6);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Scales_RefuseNumbersThatAreNotScales(float bad)
    {
        var scales = new Scene().TimeScales;
        // The exception comes from the setter itself, so a bad value is refused before any frame
        // is run.
        Assert.Throws<ArgumentOutOfRangeException>(() => scales.SlowMotion = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => scales.HitStopScale = bad);
    }
}
