using System.Numerics;

namespace Slashfall.Engine.Ropes;

/// <summary>
/// Distance from a point to the surface a ray sweeps while it turns from one ray to another: a
/// fan about a shared origin (a perspective camera's rays as the screen point moves) or a flat
/// strip between parallel rays (an orthographic camera's). Across the swept part the distance is
/// measured to the surface's plane; beyond its edges, to the nearer of the two rays' lines.
/// </summary>
public static class RopeSweep
{
    /// <summary>Squared distance from <paramref name="point"/> to the surface swept from ray <paramref name="from"/> to ray <paramref name="to"/> (unit directions).</summary>
    public static float SquaredDistance(Vector3 point, in Ray from, in Ray to)
    {
        var a = from.Direction;
        var b = to.Direction;
        var edges = MathF.Min(
            RopeMath.SquaredDistanceToLine(point, from.Origin, a),
            RopeMath.SquaredDistanceToLine(point, to.Origin, b));

        if (Vector3.DistanceSquared(a, b) < 1e-10f)
        {
            // Parallel rays: a strip between the two lines.
            var across = to.Origin - from.Origin;
            across -= Vector3.Dot(across, a) * a;
            var width = across.LengthSquared();
            if (width < 1e-12f)
            {
                return edges;
            }

            var offset = point - from.Origin;
            var t = Vector3.Dot(offset, across) / width;
            if (t is < 0f or > 1f)
            {
                return edges;
            }

            var normal = Vector3.Normalize(Vector3.Cross(across, a));
            var height = Vector3.Dot(offset, normal);
            return MathF.Min(edges, height * height);
        }

        // A fan about the first ray's origin.
        var fanNormal = Vector3.Cross(a, b);
        if (fanNormal.LengthSquared() < 1e-14f)
        {
            return edges;
        }

        fanNormal = Vector3.Normalize(fanNormal);
        var w = point - from.Origin;
        var side = Vector3.Dot(w, fanNormal);
        var inPlane = w - (side * fanNormal);
        var between = Vector3.Dot(Vector3.Cross(a, inPlane), fanNormal) >= 0f
            && Vector3.Dot(Vector3.Cross(inPlane, b), fanNormal) >= 0f
            && Vector3.Dot(inPlane, a + b) > 0f;
        return between ? MathF.Min(edges, side * side) : edges;
    }
}
