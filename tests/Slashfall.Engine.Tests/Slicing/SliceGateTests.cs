/*
 * Checks the rules that decide whether a body may be cut now, plus the id source and plane
 * conversion that cuts use. SliceGate remembers the last accepted id and time: a non-zero id is
 * refused if it repeats, while id 0 is judged by the time elapsed. An accepted cut holds the gate
 * until Finish is called, so tests that try a second cut on the same gate call Finish in between
 * when they want it judged on id or time.
 */
using System.Numerics;
using Slashfall.Engine.Slicing;
using Slashfall.Engine.Slicing.Geometry;

namespace Slashfall.Engine.Tests.Slicing;

public class SliceGateTests
{
    [Fact]
    public void TryAccept_SameNonZeroId_IsRefusedUntilAnotherIdCuts()
    {
        var gate = new SliceGate();
        Assert.True(gate.TryAccept(7, now: 0, minimumDelay: 1f));
        gate.Finish();

        // Fifty seconds is far beyond the delay, so the refusal comes from the repeated id alone.
        // Accepting 8 then replaces 7 as the last id, and 7 passes at the same instant, which
        // shows that non-zero ids do not wait for the delay.
        Assert.False(gate.TryAccept(7, now: 50, minimumDelay: 1f));
        Assert.True(gate.TryAccept(8, now: 50, minimumDelay: 1f));
        gate.Finish();
        Assert.True(gate.TryAccept(7, now: 50, minimumDelay: 1f));
    }

    /// <summary>
    /// The limit is inclusive: a cut accepted at 10 with a delay of 1 lets id 0 through at exactly
    /// 11, but not at 10.999.
    /// </summary>
    [Theory]
    [InlineData(0.5, false)]
    [InlineData(0.999, false)]
    [InlineData(1.0, true)]
    [InlineData(3.0, true)]
    public void TryAccept_IdZero_WaitsForTheMinimumDelaySinceTheLastAcceptedCut(double later, bool accepted)
    {
        var gate = new SliceGate();
        Assert.True(gate.TryAccept(5, now: 10, minimumDelay: 1f));
        gate.Finish();

        Assert.Equal(accepted, gate.TryAccept(0, now: 10 + later, minimumDelay: 1f));
    }

    [Fact]
    public void TryAccept_IdZeroOnAFreshBody_IsAccepted()
    {
        Assert.True(new SliceGate().TryAccept(0, now: 0, minimumDelay: 1f));
    }

    [Fact]
    public void TryAccept_WhileACutIsInFlight_RefusesEveryId()
    {
        var gate = new SliceGate();
        Assert.True(gate.TryAccept(1, now: 0, minimumDelay: 1f));

        Assert.False(gate.TryAccept(2, now: 5, minimumDelay: 1f));
        Assert.False(gate.TryAccept(0, now: 5, minimumDelay: 1f));
        // Refusals record nothing: the in-flight cut's id is still the last one.
        Assert.Equal(1, gate.LastSliceId);
    }

    [Fact]
    public void InheritFrom_HalvesRefuseTheStrokeThatMadeThem()
    {
        var body = new SliceGate();
        Assert.True(body.TryAccept(9, now: 2, minimumDelay: 1f));
        var half = new SliceGate();

        // The body's cut is still unfinished here, yet the half accepts id 10: it takes over the
        // last id and time, not the in-flight state. Id 0 fails because only 0.1 of the required 1
        // has passed.
        half.InheritFrom(body);

        Assert.False(half.TryAccept(9, now: 2.1, minimumDelay: 1f));
        Assert.False(half.TryAccept(0, now: 2.1, minimumDelay: 1f));
        Assert.True(half.TryAccept(10, now: 2.1, minimumDelay: 1f));
    }

    [Fact]
    public void SliceIdProvider_HandsOutRisingIdsAcrossThreads()
    {
        var ids = new int[8][];
        Parallel.For(0, ids.Length, t =>
        {
            ids[t] = new int[1000];
            for (var i = 0; i < 1000; i++)
            {
                ids[t][i] = SliceIdProvider.Next();
            }
        });

        var all = ids.SelectMany(x => x).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        // Zero must never be handed out, since the gate treats it as a cut without an id and
        // judges it by time.
        Assert.DoesNotContain(0, all);
        Assert.All(ids, list => Assert.True(list.Zip(list.Skip(1)).All(p => p.Second > p.First)));
    }

    [Fact]
    public void PlaneSpace_ToLocal_KeepsWhichPointsAreOnThePlane()
    {
        // Vectors are rows in System.Numerics, so this scales, then rotates, then moves. The
        // uneven scale matters: a normal converted like an ordinary direction would tilt the plane
        // and could change a point's side.
        var localToWorld = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.8f, -0.2f) * Matrix4x4.CreateTranslation(4, -1, 2);
        var world = PlaneSpace.FromPointNormal(new Vector3(4.2f, -0.5f, 2.1f), new Vector3(0.3f, 1f, -0.4f));

        var local = PlaneSpace.ToLocal(world, localToWorld);

        foreach (var p in new[] { Vector3.Zero, Vector3.One, new Vector3(-2, 0.5f, 3) })
        {
            var worldPoint = Vector3.Transform(p, localToWorld);
            var worldSide = Plane.DotCoordinate(world, worldPoint);
            var localSide = Plane.DotCoordinate(Plane.Normalize(local), p);
            Assert.Equal(MathF.Sign(worldSide), MathF.Sign(localSide));
        }
    }

    [Fact]
    public void PlaneSpace_FromPointNormal_ZeroNormalGivesTheMissPlane()
    {
        Assert.Equal(Vector3.Zero, PlaneSpace.FromPointNormal(Vector3.One, Vector3.Zero).Normal);
        Assert.Equal(Vector3.Zero, PlaneSpace.FromPointNormal(Vector3.One, new Vector3(float.NaN, 1, 0)).Normal);
    }
}
