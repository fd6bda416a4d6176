using System.Numerics;

namespace Slashfall.Engine.Ropes;

/// <summary>Small rope helpers that work on plain points.</summary>
public static class RopeMath
{
    /// <summary>
    /// Pulls two points toward a rest distance. With separation L and unit direction n from
    /// <paramref name="first"/> to <paramref name="second"/> (zero when L is 0), the first point moves
    /// by n * (L - distance) * stiffness and the second by the opposite. A stiffness of 0.5 lands
    /// both exactly at the rest distance; 0.25 halves the error.
    /// </summary>
    public static void KeepAtDistance(ref Vector3 first, ref Vector3 second, float distance, float stiffness)
    {
        var delta = second - first;
        var length = delta.Length();
        var direction = length > 0f ? delta / length : Vector3.Zero;
        var move = direction * ((length - distance) * stiffness);
        first += move;
        second -= move;
    }

    /// <summary>Squared distance from <paramref name="point"/> to the infinite line through <paramref name="origin"/> along the unit <paramref name="direction"/>.</summary>
    internal static float SquaredDistanceToLine(Vector3 point, Vector3 origin, Vector3 direction)
    {
        var offset = point - origin;
        var across = offset - (Vector3.Dot(offset, direction) * direction);
        return across.LengthSquared();
    }
}
