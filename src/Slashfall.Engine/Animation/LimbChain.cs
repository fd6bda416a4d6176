using System.Numerics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Animation;

/// <summary>One arm or leg of a <see cref="FullBodySolver"/>: three joints and the point the end should reach.</summary>
[SceneData]
public sealed class LimbChain
{
    /// <summary>Shoulder or hip.</summary>
    public Transform? upper;

    /// <summary>Elbow or knee.</summary>
    public Transform? middle;

    /// <summary>Hand or foot.</summary>
    public Transform? end;

    public Transform? target;

    /// <summary>0 leaves the animated pose, 1 reaches fully.</summary>
    public float weight = 1f;

    /// <summary>World direction the joint bends toward when the limb is straight and has no bend of its own.</summary>
    public Vector3 bendHint = Vector3.UnitZ;

    /// <summary>Bends the middle joint to the distance of the target, then swings the limb onto it.</summary>
    internal void Solve()
    {
        if (!upper.IsAlive() || !middle.IsAlive() || !end.IsAlive() || !target.IsAlive() || weight <= 0f)
        {
            return;
        }

        var startUpper = upper.LocalRotation;
        var startMiddle = middle.LocalRotation;

        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        var t = target.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        if (upperLength < 1e-5f || lowerLength < 1e-5f)
        {
            return;
        }

        var reach = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-4f);
        var bendNow = Angle(a - b, c - b);
        var bendWanted = MathF.Acos(Math.Clamp(((upperLength * upperLength) + (lowerLength * lowerLength) - (reach * reach)) / (2f * upperLength * lowerLength), -1f, 1f));
        var bendAxis = Vector3.Cross(a - b, c - b);
        if (bendAxis.LengthSquared() < 1e-10f)
        {
            bendAxis = Vector3.Cross(a - b, bendHint);
            if (bendAxis.LengthSquared() < 1e-10f)
            {
                bendAxis = RotationMath.Perpendicular(a - b);
            }
        }

        middle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(bendAxis), bendWanted - bendNow) * middle.Rotation;
        upper.Rotation = RotationMath.FromTo(end.Position - a, t - a) * upper.Rotation;

        if (weight < 1f)
        {
            upper.LocalRotation = Quaternion.Slerp(startUpper, upper.LocalRotation, weight);
            middle.LocalRotation = Quaternion.Slerp(startMiddle, middle.LocalRotation, weight);
        }
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        var nu = MathUtil.NormalizeOrZero(u);
        var nv = MathUtil.NormalizeOrZero(v);
        return MathF.Acos(Math.Clamp(Vector3.Dot(nu, nv), -1f, 1f));
    }
}
