using System.Numerics;

namespace Slashfall.Engine.Mathematics;

/// <summary>Rotation helpers beyond what System.Numerics offers: the turn between two directions, and a rotation's axis and angle.</summary>
public static class Rotations
{
    private const float Tiny = 1e-12f;

    /// <summary>
    /// The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/> (neither
    /// needs to be of unit length). Opposite directions turn half a circle about an axis across
    /// <paramref name="from"/>; a zero vector on either side gives no rotation.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength * fromLength < Tiny || toLength * toLength < Tiny)
        {
            return Quaternion.Identity;
        }

        var a = from / fromLength;
        var b = to / toLength;
        var cos = Vector3.Dot(a, b);
        if (cos < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        // Half-angle form: (cross, 1 + cos) normalised is the rotation by the angle between them.
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + cos));
    }

    /// <summary>
    /// The axis (unit length) and angle in degrees, 0 to 180, of <paramref name="rotation"/>. No
    /// rotation gives an angle of 0 about the x axis.
    /// </summary>
    public static void ToAngleAxis(Quaternion rotation, out float angleDegrees, out Vector3 axis)
    {
        var q = rotation.LengthSquared() > Tiny ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        if (q.W < 0f)
        {
            // The same rotation the short way round.
            q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        }

        var sinHalf = MathF.Sqrt((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z));
        if (sinHalf < 1e-7f)
        {
            angleDegrees = 0f;
            axis = Vector3.UnitX;
            return;
        }

        angleDegrees = 2f * MathF.Atan2(sinHalf, q.W) * MathUtil.Rad2Deg;
        axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
    }
}
