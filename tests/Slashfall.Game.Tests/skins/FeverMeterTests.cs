/*
 * Drives a FeverMeter by itself in a headless scene, with a SlowDown and a child object standing
 * for the visible meter. Rig wires the parts and returns them, and each test then arms or disarms
 * the meter, registers cuts and steps frames. Together the tests fix the cycle: cuts fill the
 * level, a full level starts fever, and time both drains the level and ends fever.
 */
using Slashfall.Engine;
using Slashfall.Engine.Hosting;
using Slashfall.Game.Fever;
using Slashfall.Game.Hazards;

namespace Slashfall.Game.Tests.Skins;

public sealed class FeverMeterTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The fields are set while the holder is inactive, so the meter wakes with its references in
    /// place. At 0.25 a cut, four quick cuts fill it.
    /// </summary>
    private (FeverMeter Meter, SlowDown Slow, GameObject Shown) Rig()
    {
        var slow = _host.Scene.CreateObject("Slow Motion").AddComponent<SlowDown>();
        var holder = _host.Scene.CreateObject("Fever");
        var shown = _host.Scene.CreateObject("Meter", holder.Transform);
        holder.SetActive(false);
        var meter = holder.AddComponent<FeverMeter>();
        meter.meterObject = shown;
        meter.slowDown = slow;
        meter.fillPerCut = 0.25f;
        meter.feverSeconds = 2f;
        holder.SetActive(true);
        _host.Step();
        return (meter, slow, shown);
    }

    [Fact]
    public void Disarmed_NoMeterShowsAndCutsStartNothing()
    {
        var (meter, slow, shown) = Rig();
        meter.Disarm();

        // Ten cuts would fill an armed meter twice over (10 × 0.25 = 2.5).
        for (var i = 0; i < 10; i++)
        {
            meter.RegisterCut();
        }

        _host.Step();
        Assert.False(shown.ActiveSelf);
        Assert.False(meter.InFever);
        Assert.False(slow.slowDown);
        Assert.Equal(1, meter.CutWorth);
    }

    [Fact]
    public void Armed_QuickCutsFillIt_FeverSlowsTimeAndDoublesCuts_ThenEndsByItself()
    {
        var (meter, slow, shown) = Rig();
        meter.Arm();
        Assert.True(shown.ActiveSelf);

        // No frame runs between the cuts, so the level has no time to drain.
        for (var i = 0; i < 4; i++)
        {
            meter.RegisterCut();
        }

        Assert.True(meter.InFever);
        Assert.True(slow.slowDown);
        Assert.Equal(2, meter.CutWorth);

        _host.RunUntil(() => !meter.InFever, maxFrames: 600);

        Assert.False(slow.slowDown);
        Assert.Equal(1, meter.Fevers);
        Assert.Equal(0f, meter.Level);
    }

    [Fact]
    public void SlowCuts_DrainAwayBeforeTheMeterFills()
    {
        var (meter, _, _) = Rig();
        meter.Arm();

        // Six cuts add up to 1.5, more than a full meter, so only the drain to zero after each one
        // keeps fever from starting.
        for (var i = 0; i < 6; i++)
        {
            meter.RegisterCut();
            _host.RunUntil(() => meter.Level == 0f, maxFrames: 600);
        }

        Assert.Equal(0, meter.Fevers);
    }
}
