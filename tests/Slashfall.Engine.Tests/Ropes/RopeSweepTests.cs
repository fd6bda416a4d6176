/*
 * Distances from a point to the surface a ray sweeps between two positions are checked here: a fan
 * for rays from one eye, a strip for parallel rays, then a hanging rope searched for its particle
 * nearest the sweep. SquaredDistance returns a square, so the tests take its root before comparing
 * lengths.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Ropes;
using Slashfall.Testing.Scenes;

namespace Slashfall.Engine.Tests.Ropes;

public sealed class RopeSweepTests
{
    private static readonly Vector3 Eye = new(0f, 0f, 10f);

    private static Ray Through(float x, float y) => new(Eye, new Vector3(x, y, 0f) - Eye);

    [Theory]
    [InlineData(0f, 0f, 0f)]      // on the swept fan between the two rays
    [InlineData(0f, 0.3f, 0.3f)]  // off the fan's plane, between the rays: the height above it
    [InlineData(-3f, 0f, 0.98058f)] // beyond the first ray: distance to that ray's line
    [InlineData(4f, 0f, 1.96116f)] // beyond the second ray
    public void Fan_MeasuresAcrossTheSweptPart_AndToTheNearerRayBeyondIt(float x, float y, float expected)
    {
        var sweep = new RopeSweep(Through(-2f, 0f), Through(2f, 0f));

        Assert.Equal(expected, MathF.Sqrt(sweep.SquaredDistance(new Vector3(x, y, 0f))), 3);
    }

    [Fact]
    public void Strip_BetweenParallelRays_MeasuresAcrossIt()
    {
        var forward = -Vector3.UnitZ;
        var sweep = new RopeSweep(new Ray(new Vector3(-1f, 0f, 5f), forward), new Ray(new Vector3(1f, 0f, 5f), forward));

        Assert.Equal(0.4f, MathF.Sqrt(sweep.SquaredDistance(new Vector3(0.2f, 0.4f, -3f))), 3);
        Assert.Equal(2f, MathF.Sqrt(sweep.SquaredDistance(new Vector3(3f, 0f, 0f))), 3);
    }

    [Fact]
    public void RopeClosestParticleToSweep_FindsTheParticleAFlickPassedOver()
    {
        var host = RopeScenes.Host();
        var rope = RopeScenes.HangingRope(host.Scene, new Vector3(0f, 3f, 0f), particles: 21, length: 2f);
        host.RunFrames(1);

        // The 21 particles over a length of 2 hang 0.1 apart from y 3, so particle 10 is at y 2.
        // The sweep rises from 1.9 to 2.1 and passes x 0 at 2.
        var i = rope.ClosestParticleToSweep(Through(-3f, 1.9f), Through(3f, 2.1f), out var distance);

        Assert.Equal(10, i);
        Assert.True(distance < 0.05f, $"{distance}");
    }
}
