using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slashfall.Engine.Physics.Shapes;

/// <summary>
/// A hull whose collider only changed its scale, evenly on every axis, takes the hull it had
/// scaled (<see cref="ScaledHullShape"/>): support points, mass, centre and inertia follow by rule,
/// where building the hull again works its mass out from the surface. A cut half shrinking
/// away before it goes rebuilt its hull in every step of the shrink, half a millisecond each.
/// </summary>
internal static class HullRescaling
{
    // A hull built anew from a tiny cloud would cost the most of all.
    private const float SmallestShare = 1e-6f;

    private const float EvenTolerance = 1e-5f;

    /// <summary>
    /// The <paramref name="built"/> hull, made at the body's origin at <paramref name="builtAt"/>,
    /// scaled, turned and moved to <paramref name="placement"/>; null when its scale is not an even
    /// share of the built one.
    /// </summary>
    public static RigidBodyShape? TryRescale(HullColliderShape? built, Vector3 builtAt, in ShapePlacement placement, Collider owner)
    {
        if (placement.Scale == Vector3.Zero)
        {
            // Shrunk to nothing, as a cut half is before it goes: the smallest box, quietly.
            return OffsetColliderShape.Create(new BoxShape(new JVector(PhysicsChecks.MinimumSize)), placement, Vector3.Zero, Quaternion.Identity, owner);
        }

        if (built is null || built.RigidBody is not null || !EvenShare(builtAt, placement.Scale, out var share))
        {
            return null;
        }

        if (placement.IsIdentityRotation)
        {
            return new ScaledHullShape(built, share, placement.Translation, owner);
        }

        var turn = JMatrix.CreateFromQuaternion(placement.Rotation);
        return new OffsetColliderShape(built, placement.Translation, share * turn, owner);
    }

    private static bool EvenShare(Vector3 from, Vector3 to, out float share)
    {
        share = to.X / from.X;
        return float.IsFinite(share)
            && share >= SmallestShare
            && MathF.Abs((to.Y / from.Y) - share) <= EvenTolerance * share
            && MathF.Abs((to.Z / from.Z) - share) <= EvenTolerance * share;
    }
}
