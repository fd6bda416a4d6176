using System.Numerics;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics;

namespace Slashfall.Game.Hazards;

/// <summary>Where a ray leaves a collider: cast back from beyond it toward where it came in.</summary>
public static class ColliderExtension
{
    /// <summary>
    /// The point where <paramref name="ray"/> leaves <paramref name="collider"/>: starts
    /// <paramref name="checkDistance"/> along the ray, casts back against the collider alone with no
    /// length limit and returns the hit, or the zero vector when the reversed ray misses.
    /// <paramref name="checkDistance"/> must reach past the collider for the answer to be its far side.
    /// </summary>
    public static Vector3 GetExitPosition(this Collider collider, Ray ray, float checkDistance)
    {
        var reversed = new Ray(ray.GetPoint(checkDistance), -ray.Direction);
        return collider.Raycast(reversed, out var hit) ? hit.Point : Vector3.Zero;
    }

    /// <summary>As <see cref="GetExitPosition(Collider, Ray, float)"/> for the ray from <paramref name="entryPoint"/> along <paramref name="direction"/>.</summary>
    public static Vector3 GetExitPosition(this Collider collider, Vector3 entryPoint, Vector3 direction, float checkDistance) =>
        collider.GetExitPosition(new Ray(entryPoint, direction), checkDistance);
}
