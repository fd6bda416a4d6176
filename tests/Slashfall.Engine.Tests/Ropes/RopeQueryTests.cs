using System.Numerics;
using Slashfall.Engine.Ropes;

namespace Slashfall.Engine.Tests.Ropes;

public class RopeQueryTests
{
    // Rope of 10 particles along +x: particle k sits at (k, 0, 0).
    public static TheoryData<Vector3, Vector3, int, float> Rays => new()
    {
        // Looking down +z from in front of particle 3, 0.2 to its right and 5 above.
        { new Vector3(3.2f, 5f, -10f), Vector3.UnitZ, 3, MathF.Sqrt((0.2f * 0.2f) + 25f) },
        // The line counts, not the half-ray: the rope is behind this ray's origin.
        { new Vector3(6f, 1f, 5f), Vector3.UnitZ, 6, 1f },
        // Direction length does not matter.
        { new Vector3(8f, 0f, -3f), new Vector3(0f, 0f, 40f), 8, 0f },
        // A ray along the rope passes through every particle: the first wins.
        { new Vector3(-5f, 0f, 0f), Vector3.UnitX, 0, 0f },
        // Slanted ray through (4.5, 0.5, 0): particles 4 and 5 tie, the first wins.
        { new Vector3(4.5f, 0.5f, -1f), Vector3.UnitZ, 4, MathF.Sqrt(0.5f) },
        // Beyond the rope's last particle.
        { new Vector3(20f, 0f, -1f), Vector3.UnitZ, 9, 11f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void ClosestParticleToRay_GivesIndexAndDistanceAcrossTheLine(Vector3 origin, Vector3 direction, int index, float distance)
    {
        var rope = RopeBuilders.Horizontal(new RopeSolver(), 10);

        Assert.Equal(index, rope.ClosestParticleToRay(origin, direction, out var measured));
        Assert.Equal(distance, measured, 4);
    }

    [Fact]
    public void ClosestParticleToRay_FollowsTheSimulatedRope()
    {
        var solver = new RopeSolver();
        var rope = RopeBuilders.Horizontal(solver, 10);
        rope.SetMassMultiplier(0, 0f);
        for (var frame = 0; frame < 20; frame++)
        {
            solver.Step(0.02f);
        }

        var particle = rope.GetPosition(7);
        var index = rope.ClosestParticleToRay(particle + new Vector3(0f, 0f, -10f), Vector3.UnitZ, out var distance);
        Assert.Equal(7, index);
        Assert.Equal(0f, distance, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(2.4f, 1f, 0f, 2)]
    [InlineData(2.6f, -3f, 1f, 3)]
    [InlineData(100f, 0f, 0f, 9)]
    [InlineData(-1f, 0f, 0f, 0)]
    public void ClosestParticleToPoint_GivesNearestIndex(float x, float y, float z, int index)
    {
        var rope = RopeBuilders.Horizontal(new RopeSolver(), 10);
        Assert.Equal(index, rope.ClosestParticleToPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void ClosestParticleToRay_WithZeroDirection_Throws()
    {
        var rope = RopeBuilders.Horizontal(new RopeSolver(), 3);
        Assert.Throws<ArgumentException>(() => rope.ClosestParticleToRay(Vector3.Zero, Vector3.Zero, out _));
    }

    public static TheoryData<Vector3, Vector3, float, float, Vector3, Vector3> KeepAtDistanceCases => new()
    {
        // Pulled apart to 1.5 times the rest distance: each moves a quarter of the excess inward.
        { Vector3.Zero, new Vector3(3f, 0f, 0f), 2f, 0.25f, new Vector3(0.25f, 0f, 0f), new Vector3(2.75f, 0f, 0f) },
        // Stiffness 0.5 lands both at the rest distance.
        { new Vector3(1f, 1f, 1f), new Vector3(1f, 5f, 1f), 2f, 0.5f, new Vector3(1f, 2f, 1f), new Vector3(1f, 4f, 1f) },
        // Pushed together: they move apart.
        { Vector3.Zero, new Vector3(0f, 0f, 1f), 3f, 0.5f, new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, 2f) },
        // Stiffness 1 overshoots to the mirrored error, as the formula says.
        { Vector3.Zero, new Vector3(4f, 0f, 0f), 2f, 1f, new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 0f) },
        // At the rest distance nothing moves.
        { Vector3.Zero, new Vector3(0f, 3f, 4f), 5f, 0.25f, Vector3.Zero, new Vector3(0f, 3f, 4f) },
        // Coincident points have no direction: nothing moves.
        { new Vector3(2f, 2f, 2f), new Vector3(2f, 2f, 2f), 1f, 0.5f, new Vector3(2f, 2f, 2f), new Vector3(2f, 2f, 2f) },
        // Stiffness 0 leaves them.
        { Vector3.Zero, new Vector3(9f, 0f, 0f), 1f, 0f, Vector3.Zero, new Vector3(9f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(KeepAtDistanceCases))]
    public void KeepAtDistance_MovesBothPointsByTheStatedFormula(Vector3 first, Vector3 second, float distance, float stiffness, Vector3 firstAfter, Vector3 secondAfter)
    {
        RopeMath.KeepAtDistance(ref first, ref second, distance, stiffness);

        AssertNear(firstAfter, first);
        AssertNear(secondAfter, second);
    }

    [Fact]
    public void KeepAtDistance_InGeneralPosition_MatchesFormula()
    {
        var random = new Random(3);
        for (var trial = 0; trial < 50; trial++)
        {
            var a = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 10f;
            var b = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 10f;
            var distance = random.NextSingle() * 5f;
            var stiffness = random.NextSingle();
            var length = Vector3.Distance(a, b);
            var n = (b - a) / length;
            var (first, second) = (a, b);

            RopeMath.KeepAtDistance(ref first, ref second, distance, stiffness);

            AssertNear(a + (n * (length - distance) * stiffness), first);
            AssertNear(b - (n * (length - distance) * stiffness), second);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"Expected {expected}, got {actual}.");
}
