using System.Numerics;

namespace Slashfall.Engine.CameraRig;

/// <summary>The small 2D geometry behind the confiner: convex hulls, shrinking by a rectangle, nearest points.</summary>
internal static class ConvexRegion
{
    private const int ShrinkSteps = 24;

    /// <summary>Replaces <paramref name="points"/> by their convex hull, counter-clockwise; false when they were not convex already.</summary>
    public static bool MakeConvex(List<Vector2> points)
    {
        var count = points.Count;
        if (count < 3)
        {
            return true;
        }

        var hull = Hull(points);
        var convex = hull.Count == count;
        points.Clear();
        points.AddRange(hull);
        return convex;
    }

    /// <summary>
    /// The centres a rectangle of half size <paramref name="half"/> can take inside the convex
    /// polygon <paramref name="polygon"/> (counter-clockwise). When the rectangle does not fit, it
    /// is shrunk until it just does, which leaves the polygon's most central place.
    /// </summary>
    public static void Erode(List<Vector2> polygon, Vector2 half, List<Vector2> result)
    {
        result.Clear();
        if (polygon.Count < 3)
        {
            return;
        }

        if (TryErode(polygon, half, result))
        {
            return;
        }

        // Too small for the view: find the largest share of the view that fits, per axis first.
        var fitX = LargestFit(polygon, new Vector2(half.X, 0f));
        var fitY = LargestFit(polygon, new Vector2(0f, half.Y));
        var scaled = new Vector2(half.X * fitX, half.Y * fitY);
        if (TryErode(polygon, scaled, result))
        {
            return;
        }

        var both = LargestFit(polygon, scaled);
        TryErode(polygon, scaled * both, result);
    }

    /// <summary>The point of the convex polygon nearest <paramref name="point"/>.</summary>
    public static Vector2 Closest(List<Vector2> polygon, Vector2 point)
    {
        if (polygon.Count == 1)
        {
            return polygon[0];
        }

        if (polygon.Count >= 3 && Inside(polygon, point))
        {
            return point;
        }

        var best = polygon[0];
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var ab = b - a;
            var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            var candidate = a + (ab * t);
            var distance = Vector2.DistanceSquared(candidate, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }

        return best;
    }

    private static bool Inside(List<Vector2> polygon, Vector2 point)
    {
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            if (Cross(b - a, point - a) < -1e-5f)
            {
                return false;
            }
        }

        return true;
    }

    private static float LargestFit(List<Vector2> polygon, Vector2 half)
    {
        var scratch = new List<Vector2>();
        float lo = 0f, hi = 1f;
        for (var i = 0; i < ShrinkSteps; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (TryErode(polygon, half * mid, scratch))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>Every edge's half-plane moved inward by the rectangle's reach across it, intersected; false when nothing is left.</summary>
    private static bool TryErode(List<Vector2> polygon, Vector2 half, List<Vector2> result)
    {
        var min = polygon[0];
        var max = polygon[0];
        foreach (var p in polygon)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var region = new List<Vector2> { min, new(max.X, min.Y), max, new(min.X, max.Y) };
        var next = new List<Vector2>();
        for (var i = 0; i < polygon.Count && region.Count > 0; i++)
        {
            var a = polygon[i];
            var edge = polygon[(i + 1) % polygon.Count] - a;
            if (edge.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            var limit = Vector2.Dot(outward, a) - ((MathF.Abs(outward.X) * half.X) + (MathF.Abs(outward.Y) * half.Y));
            Clip(region, outward, limit, next);
            (region, next) = (next, region);
        }

        result.Clear();
        if (region.Count == 0)
        {
            return false;
        }

        result.AddRange(region);
        return true;
    }

    /// <summary>Keeps the part of <paramref name="region"/> where dot(normal, x) ≤ limit.</summary>
    private static void Clip(List<Vector2> region, Vector2 normal, float limit, List<Vector2> result)
    {
        const float Tolerance = 1e-5f;
        result.Clear();
        for (var i = 0; i < region.Count; i++)
        {
            var a = region[i];
            var b = region[(i + 1) % region.Count];
            var da = Vector2.Dot(normal, a) - limit;
            var db = Vector2.Dot(normal, b) - limit;
            if (da <= Tolerance)
            {
                result.Add(a);
            }

            if ((da < -Tolerance && db > Tolerance) || (da > Tolerance && db < -Tolerance))
            {
                result.Add(a + ((b - a) * (da / (da - db))));
            }
        }
    }

    private static List<Vector2> Hull(List<Vector2> points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (sorted.Count < 3)
        {
            return sorted;
        }

        var hull = new List<Vector2>();
        foreach (var pass in new[] { sorted, Enumerable.Reverse(sorted).ToList() })
        {
            var start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^1] - hull[^2], p - hull[^2]) <= 0f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
