/*
 * Checks two quaternion helpers: one makes the rotation between two directions, the other splits a
 * rotation into axis and degrees. The first is tested by turning a vector and by reading its angle
 * through the second, so a fault in the second can fail both tests.
 */
using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Tests.Mathematics;

public sealed class RotationsTests
{
    /// <summary>
    /// Covers a quarter turn, 45 degrees, vectors that are not of unit length, opposite directions,
    /// for which no single axis is given, and equal directions.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Pairs => new()
    {
        { Vector3.UnitY, Vector3.UnitX },
        { Vector3.UnitY, new Vector3(-1f, 1f, 0f) },
        { new Vector3(0f, 2f, 0f), new Vector3(0.3f, -0.2f, 5f) },
        { Vector3.UnitY, -Vector3.UnitY },
        { Vector3.UnitX, -Vector3.UnitX },
        { Vector3.UnitZ, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void FromToRotation_TurnsTheFirstDirectionOntoTheSecond_ByTheAngleBetweenThem(Vector3 from, Vector3 to)
    {
        var q = Rotations.FromToRotation(from, to);

        var turned = Vector3.Transform(Vector3.Normalize(from), q);
        Assert.True(Vector3.Distance(turned, Vector3.Normalize(to)) < 1e-5f, $"{turned} vs {Vector3.Normalize(to)}");
        Rotations.ToAngleAxis(q, out var angle, out _);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
        // hence the clamp.
        var between = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.Equal(between, angle, 2);
    }

    [Fact]
    public void FromToRotation_WithAZeroDirection_IsNoRotation() =>
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.UnitY, Vector3.Zero));

    [Theory]
    [InlineData(0f, 0f, 1f, 30f)]
    [InlineData(1f, 1f, 0f, 135f)]
    [InlineData(0f, -1f, 0f, 179f)]
    public void ToAngleAxis_GivesBackTheAxisAndDegreesARotationWasMadeFrom(float x, float y, float z, float degrees)
    {
        var axis = Vector3.Normalize(new Vector3(x, y, z));
        var q = Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);

        Rotations.ToAngleAxis(q, out var angle, out var back);
        Assert.Equal(degrees, angle, 3);
        Assert.True(Vector3.Distance(axis, back) < 1e-5f);

        // The same turn written with all signs flipped.
        Rotations.ToAngleAxis(-q, out var again, out var backAgain);
        // A quaternion and its negative are the same turn. Read without regard to sign, 30 degrees
        // would come back as 330 about the opposite axis.
        Assert.Equal(degrees, again, 3);
        Assert.True(Vector3.Distance(axis, backAgain) < 1e-5f);
    }

    [Fact]
    public void ToAngleAxis_OfNoRotation_IsZeroDegrees()
    {
        Rotations.ToAngleAxis(Quaternion.Identity, out var angle, out var axis);
        Assert.Equal(0f, angle);
        // Without a turn the axis is arbitrary, but it must still have unit length.
        Assert.Equal(1f, axis.Length(), 5);
    }
}
