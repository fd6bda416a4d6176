using System.Numerics;

namespace Slashfall.Engine.Physics;

/// <summary>The push an explosion gives a body whose centre of mass is at a point.</summary>
public static class ExplosionForce
{
    /// <summary>
    /// The force vector, or null when the point lies beyond a positive radius. The direction runs from
    /// the centre moved down by <paramref name="upwardsModifier"/> to <paramref name="centreOfMass"/>
    /// (world up when the two meet); the size falls linearly from full at the centre to 0 at the radius.
    /// </summary>
    public static Vector3? Compute(float force, Vector3 centre, float radius, float upwardsModifier, Vector3 centreOfMass)
    {
        var distance = Vector3.Distance(centreOfMass, centre);
        if (radius > 0f && distance > radius)
        {
            return null;
        }

        var apparentCentre = centre - (Vector3.UnitY * upwardsModifier);
        var direction = centreOfMass - apparentCentre;
        var length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vector3.UnitY;
        var magnitude = radius > 0f ? force * (1f - (distance / radius)) : force;
        return direction * magnitude;
    }
}
