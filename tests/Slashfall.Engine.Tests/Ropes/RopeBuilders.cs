using System.Numerics;
using Slashfall.Engine.Ropes;

namespace Slashfall.Engine.Tests.Ropes;

/// <summary>Rope shapes shared by the rope tests.</summary>
internal static class RopeBuilders
{
    /// <summary><paramref name="count"/> points evenly spaced from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static Vector3[] Line(Vector3 start, Vector3 end, int count)
    {
        var points = new Vector3[count];
        for (var k = 0; k < count; k++)
        {
            points[k] = count == 1 ? start : Vector3.Lerp(start, end, k / (float)(count - 1));
        }

        return points;
    }

    /// <summary>A rope lying along +x from the origin with particle k at x = k * spacing.</summary>
    public static RopeChain Horizontal(RopeSolver solver, int count, float spacing = 1f, RopeSettings? settings = null) =>
        solver.CreateRope(Line(Vector3.Zero, new Vector3((count - 1) * spacing, 0f, 0f), count), settings ?? RopeSettings.Default);

    public static float CurrentLength(ReadOnlySpan<Vector3> positions)
    {
        var length = 0f;
        for (var k = 1; k < positions.Length; k++)
        {
            length += Vector3.Distance(positions[k - 1], positions[k]);
        }

        return length;
    }

    public static float RestLength(RopeChain rope)
    {
        var length = 0f;
        for (var k = 0; k < rope.ParticleCount - 1; k++)
        {
            length += rope.GetRestLength(k);
        }

        return length;
    }
}
