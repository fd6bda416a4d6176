using System.Numerics;
using Slashfall.Engine.Rendering;

namespace Slashfall.Engine.Slicing.Geometry;

/// <summary>Which side of a plane a mesh lies on.</summary>
public static class PlaneSides
{
    /// <summary>
    /// Where <paramref name="mesh"/> lies against <paramref name="plane"/>, with the same tolerance
    /// as the cutter: a mesh lying in the plane counts as positive. Non-finite vertices are skipped.
    /// </summary>
    public static PlaneSide Of(Mesh mesh, Plane plane)
    {
        var length = plane.Normal.Length();
        if (mesh is null || !(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(plane.D))
        {
            return PlaneSide.None;
        }

        var normal = plane.Normal / length;
        var distance = plane.D / length;
        var epsilon = PlaneCutter.OnPlaneTolerance(mesh.Bounds, distance);
        bool above = false, below = false, any = false;
        foreach (var v in mesh.Vertices)
        {
            var s = Vector3.Dot(normal, v) + distance;
            if (!float.IsFinite(s))
            {
                continue;
            }

            any = true;
            above |= s > epsilon;
            below |= s < -epsilon;
        }

        return !any ? PlaneSide.None : above && below ? PlaneSide.Both : below ? PlaneSide.Negative : PlaneSide.Positive;
    }
}
