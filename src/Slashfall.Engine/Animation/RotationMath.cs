using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Animation;

/// <summary>Rotation helpers the solvers share.</summary>
internal static class RotationMath
{
    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>; identity for a zero input.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = MathUtil.NormalizeOrZero(from);
        var b = MathUtil.NormalizeOrZero(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            // Opposite directions: half a turn about any axis at right angles to them.
            var axis = Vector3.Cross(MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(dot));
    }

    /// <summary>Any unit vector at right angles to <paramref name="v"/>.</summary>
    public static Vector3 Perpendicular(Vector3 v)
    {
        var axis = Vector3.Cross(MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, v);
        return MathUtil.NormalizeOrZero(axis);
    }
}
