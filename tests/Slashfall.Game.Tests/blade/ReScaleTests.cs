/*
 * Follows the halves of a rescaling cut through their life in game time: a hold at full size, a
 * shrink to nothing, then removal. CutWithRescale makes the cut and hands over the rig with both
 * halves; each test takes ownership of that rig and disposes it. The tests then advance the host
 * and compare the halves' scale or existence with the time since the cut.
 */
using System.Numerics;
using Slashfall.Engine;
using Slashfall.Game.Blade;

namespace Slashfall.Game.Tests.Blade;

[Collection(BladeCollection.Name)]
public sealed class ReScaleTests
{
    private static (BladeRig Rig, GameObject Positive, GameObject Negative) CutWithRescale()
    {
        var rig = new BladeRig();
        var body = rig.AddBody("Debris");
        // A scale other than one shows that the shrink starts from the half's own size.
        body.Transform.LocalScale = new Vector3(2, 2, 2);
        // Must be set before the cut is asked for, as it selects the shrinking end for the halves.
        body.destroyWithRescale = true;
        var slicer = body.GetComponent<FakeSlicer>()!;
        rig.Host.Step();
        body.ManuelSlice(Vector3.Zero, new Vector3(-1, 0, 0));

        // One frame of wait, then the cut: both happen within the next frame.
        rig.Host.Step();
        var (positive, negative) = slicer.Halves!.Value;
        return (rig, positive, negative);
    }

    [Fact]
    public void Halves_HoldTwoSeconds_ReachZeroByAboutThreePointFour_AndGoAtTwelve()
    {
        var (rig, positive, negative) = CutWithRescale();
        using var _ = rig;
        // Scene time, which the time scale governs, is the clock for all the limits below.
        var cutAt = rig.Scene.Time.Time;
        double Since() => rig.Scene.Time.Time - cutAt;

        rig.Host.RunUntil(() => Since() >= 1.95, 1000);
        Assert.Equal(new Vector3(2, 2, 2), positive.Transform.LocalScale);

        // t = 0.5 s into the shrink: f = 0.5^5 / 5, barely smaller.
        rig.Host.RunUntil(() => Since() >= 2.5, 1000);
        var early = positive.Transform.LocalScale.X;
        // That f is 0.00625, so the scale is about 1.9875, between the bounds of 1.98 and 1.994.
        // The margin covers the frame on which the wait happens to stop.
        Assert.InRange(early, 2f * (1f - 0.01f), 2f * (1f - 0.003f));

        // t^5 = 5 at t ≈ 1.38 s: nothing left by 3.5 s.
        rig.Host.RunUntil(() => Since() >= 3.5, 1000);
        Assert.Equal(Vector3.Zero, positive.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, negative.Transform.LocalScale);

        rig.Host.RunUntil(() => Since() >= 11.9, 2000);
        Assert.True(positive.IsAlive());
        rig.Host.RunUntil(() => Since() >= 12.1, 100);
        Assert.True(positive.IsDestroyed);
        Assert.True(negative.IsDestroyed);
    }

    [Fact]
    public void GameTimePause_FreezesTheDelay()
    {
        var (rig, positive, _) = CutWithRescale();
        using var _ = rig;
        rig.Scene.Time.TimeScale = 0f;
        // Longer than the 3.4 seconds the hold and shrink take together, so a delay counted in
        // real time would already have brought the half to zero.
        rig.Host.RunSeconds(5f);
        Assert.Equal(new Vector3(2, 2, 2), positive.Transform.LocalScale);

        rig.Scene.Time.TimeScale = 1f;
        rig.Host.RunSeconds(4f);
        Assert.Equal(Vector3.Zero, positive.Transform.LocalScale);
    }

    [Fact]
    public void HalfDestroyedBySomethingElse_EndsTheRunQuietly()
    {
        var (rig, positive, negative) = CutWithRescale();
        using var _ = rig;
        rig.Scene.Destroy(positive);
        // Runs past the twelfth second, when the remaining half must still be removed although its
        // partner is long gone.
        rig.Host.RunSeconds(13f);

        Assert.True(negative.IsDestroyed);
    }
}
