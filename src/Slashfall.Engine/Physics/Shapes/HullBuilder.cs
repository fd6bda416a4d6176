using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Diagnostics;
using Slashfall.Engine.Mathematics;

namespace Slashfall.Engine.Physics.Shapes;

/// <summary>Turns a point set into a convex solver shape, falling back to a thin box for flat or tiny sets.</summary>
internal static class HullBuilder
{
    // Large clouds are sampled down: the solver's point hulls are quick only for a few hundred points.
    private const int MaximumPoints = 300;

    [ThreadStatic]
    private static HashSet<JVector>? t_seen;

    [ThreadStatic]
    private static List<JVector>? t_kept;

    public static RigidBodyShape Build(Vector3[]? source, in ShapePlacement placement, Collider owner)
    {
        var count = source?.Length ?? 0;
        var placed = PlacePoints(source, placement, owner);
        if (placed is null)
        {
            return ThinBox([], placement, owner);
        }

        if (!HasVolume(placed))
        {
            Log.Warning($"{owner.GameObject.Name}: mesh collider has {count} points without volume; using a thin box around them", owner);
            return ThinBox(placed, placement, owner);
        }

        try
        {
            return new HullColliderShape(Sampled(placed), owner);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning($"{owner.GameObject.Name}: mesh collider hull failed ({e.Message}); using a thin box around its points", owner);
            return ThinBox(placed, placement, owner);
        }
    }

    /// <summary>The points placed in the body's frame, or null (warned about when <paramref name="owner"/> is given) when one is not finite.</summary>
    public static JVector[]? PlacePoints(Vector3[]? source, in ShapePlacement placement, Collider? owner = null)
    {
        var count = source?.Length ?? 0;
        var placed = new JVector[count];
        for (var i = 0; i < count; i++)
        {
            if (!MathUtil.IsFinite(source![i]))
            {
                if (owner is not null)
                {
                    Log.Warning($"{owner.GameObject.Name}: mesh collider point {i} is not finite; using a thin box", owner);
                }

                return null;
            }

            placed[i] = placement.Place(source[i]);
        }

        return placed;
    }

    /// <summary>The points without repeats, or a sample of the hull's for a large cloud.</summary>
    public static JVector[] Sampled(JVector[] placed) =>
        placed.Length > MaximumPoints ? [.. ShapeHelper.SampleHull(RememberedSupport.Over(new VertexSupportMap(placed), plusZero: false), 2)] : Distinct(placed);

    // A mesh repeats a corner for each face that meets there (and a cut half its rim for the cap):
    // the hull is the same without the repeats, and every support query of the solver reads each
    // point, so a half's contacts cost a fraction. The first of equal points stays, in order.
    // The sets are the thread's own and reused: a stroke through a crowd builds hundreds of hulls
    // on the workers at once, and each set was as large again as the half's mesh.
    private static JVector[] Distinct(JVector[] points)
    {
        var seen = t_seen ??= [];
        var kept = t_kept ??= [];
        seen.Clear();
        kept.Clear();
        seen.EnsureCapacity(points.Length);
        foreach (var point in points)
        {
            if (seen.Add(point))
            {
                kept.Add(point);
            }
        }

        return kept.Count == points.Length ? points : [.. kept];
    }

    /// <summary>True when at least four points span a volume that is not vanishingly thin.</summary>
    public static bool HasVolume(ReadOnlySpan<JVector> points)
    {
        if (points.Length < 4)
        {
            return false;
        }

        var (origin, _, _, n, extent) = Frame(points);
        if (extent <= 0f || n.LengthSquared() == 0f)
        {
            return false;
        }

        var tolerance = MathF.Max(extent * 1e-4f, 1e-6f);
        foreach (var p in points)
        {
            if (MathF.Abs(Vector3.Dot((Vector3)p - origin, n)) > tolerance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A box as thin as allowed, lying in the points' plane (or along their line).</summary>
    private static RigidBodyShape ThinBox(ReadOnlySpan<JVector> points, in ShapePlacement placement, Collider owner)
    {
        if (points.Length == 0)
        {
            var size = new JVector(PhysicsChecks.MinimumSize);
            return OffsetColliderShape.Create(new BoxShape(size), placement, Vector3.Zero, Quaternion.Identity, owner);
        }

        var (_, u, v, n, _) = Frame(points);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            var local = new Vector3(Vector3.Dot(p, u), Vector3.Dot(p, v), Vector3.Dot(p, n));
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }

        var extents = Vector3.Max(max - min, new Vector3(PhysicsChecks.MinimumSize));
        var mid = (min + max) * 0.5f;
        var centre = (u * mid.X) + (v * mid.Y) + (n * mid.Z);
        var basis = new Matrix4x4(u.X, u.Y, u.Z, 0, v.X, v.Y, v.Z, 0, n.X, n.Y, n.Z, 0, 0, 0, 0, 1);
        var rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        var box = new BoxShape(new JVector(extents.X, extents.Y, extents.Z));
        return new OffsetColliderShape(box, centre, JMatrix.CreateFromQuaternion(rotation), owner);
    }

    /// <summary>An orthonormal frame: u along the points' longest spread, n normal to their best plane.</summary>
    private static (Vector3 Origin, Vector3 U, Vector3 V, Vector3 N, float Extent) Frame(ReadOnlySpan<JVector> points)
    {
        Vector3 origin = points[0];
        var far = origin;
        var best = 0f;
        foreach (var p in points)
        {
            var d = Vector3.DistanceSquared(p, origin);
            if (d > best)
            {
                best = d;
                far = p;
            }
        }

        if (best <= 0f)
        {
            return (origin, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0f);
        }

        var u = Vector3.Normalize(far - origin);
        var n = Vector3.Zero;
        var bestArea = 0f;
        foreach (var p in points)
        {
            var c = Vector3.Cross(u, (Vector3)p - origin);
            var area = c.LengthSquared();
            if (area > bestArea)
            {
                bestArea = area;
                n = c;
            }
        }

        if (bestArea <= best * 1e-12f)
        {
            // All on one line: any normal will do.
            var helper = MathF.Abs(u.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            n = Vector3.Cross(u, helper);
        }

        n = Vector3.Normalize(n);
        var v = Vector3.Cross(n, u);
        return (origin, u, v, n, MathF.Sqrt(best));
    }
}
