/*
 * Answers spatial questions about the physics world: what a ray or swept box meets first, what
 * lies along a ray, and what overlaps a sphere or box. The public methods flush the world and load
 * the layer mask and trigger choice into one shared filter, then let the dynamic tree find hits or
 * candidates. List queries test each candidate's exact shape, gather results in a scratch list,
 * sort it, and copy it out as an array or into the caller's span. The filter, scratch lists and
 * candidate list are reused between calls, so one query must finish before another starts.
 * Unusable input gives no hit or an empty result, not an exception.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics.Queries;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics;

/// <summary>
/// Ray casts, box sweeps and overlaps. Every query takes a layer mask (default: every layer but
/// "Ignore Raycast") and a trigger choice. Casts that start inside a collider do not report it.
/// Lists come nearest first (casts) or in the order colliders came alive (overlaps).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Holds the mask and trigger choice of the query in progress. Set overwrites both, so it has
    /// to run before the filter is used; values left by an earlier query would otherwise decide
    /// what is hit.
    /// </summary>
    private readonly QueryFilter _queryFilter;
    /// <summary>
    /// Valid only until the next overlap query clears it, so callers receive a copy and never the
    /// list itself.
    /// </summary>
    private readonly List<Collider> _overlapScratch = [];
    private readonly List<RaycastHit> _hitScratch = [];

    private static readonly Comparison<Collider> ById = static (a, b) => a.Id.CompareTo(b.Id);
    /// <summary>
    /// Equal distances fall back to Id because List.Sort is not stable: two hits at distance 2 with
    /// Ids 7 and 3 come out as 3, then 7, whatever order the tree gave them in.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.Id.CompareTo(b.Collider!.Id);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Flushing and setting the filter belong here because RaycastWith does neither.
        Flush();
        _queryFilter.Set(layerMask, HitsTriggers(triggers));
        return RaycastWith(_queryFilter, origin, direction, maxDistance, out hit);
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether anything lies along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        return [.. _hitScratch];
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits along the ray; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The full hit list is collected and sorted before it is cut to the span. With five hits
        // and room for three, the caller gets the three nearest, not the first three found.
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        var count = Math.Min(results.Length, _hitScratch.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = _hitScratch[i];
        }

        return count;
    }

    /// <summary>
    /// Sweeps a box of <paramref name="halfExtents"/>, turned by <paramref name="orientation"/>, from
    /// <paramref name="center"/> along <paramref name="direction"/>; reports the first collider it
    /// meets. Colliders the box already touches at the start are not reported.
    /// </summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        Flush();
        // A quaternion shorter than about 1e-6 has no usable direction and would blow up in
        // Normalize below, so it is refused together with non-finite input.
        if (!ValidCast(center, direction, maxDistance) || !MathUtil.IsFinite(halfExtents) || !MathUtil.IsFinite(orientation) || orientation.LengthSquared() < 1e-12f)
        {
            return false;
        }

        _queryFilter.Set(layerMask, HitsTriggers(triggers));
        // Negative extents are mirrored to positive, and each axis is raised to at least half of
        // MinimumSize, so a flat box still has some thickness to sweep. Extents (-1, 0, 2) become
        // (1, MinimumSize / 2, 2), as long as 1 and 2 are above that floor.
        JVector half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(PhysicsChecks.MinimumSize * 0.5f));
        JQuaternion turn = Quaternion.Normalize(orientation);
        JVector from = center;
        // With a unit direction, lambda is a distance in world units. Given (0, 0, 4), the sweep
        // runs along (0, 0, 1), and a lambda of 3 means three units travelled.
        JVector along = Vector3.Normalize(direction);
        IDynamicTreeProxy? proxy;
        JVector onShape;
        JVector normal;
        float lambda;
        // An infinite distance, the default, goes to the overload that takes no limit; a finite
        // one is passed on.
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastBox(in half, in turn, in from, in along, _queryFilter.SweepPre, _queryFilter.SweepPost, out proxy, out _, out onShape, out normal, out lambda)
            : _world.DynamicTree.SweepCastBox(in half, in turn, in from, in along, maxDistance, _queryFilter.SweepPre, _queryFilter.SweepPost, out proxy, out _, out onShape, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        // The solver's sweep normal runs along the sweep; hits face back toward the caster.
        hit = new RaycastHit(onShape, -(Vector3)normal, lambda, shape.Owner);
        return true;
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity);

    /// <summary>Every collider that overlaps the sphere, in the order the colliders came alive.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(center, radius, layerMask, triggers);
        return [.. _overlapScratch];
    }

    /// <summary>Fills <paramref name="results"/> with the first colliders overlapping the sphere; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Span<Collider> results, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The scratch list is already sorted by Id here, so a span that is too short receives the
        // colliders with the lowest Ids, not the nearest ones.
        CollectSphere(center, radius, layerMask, triggers);
        return CopyOverlaps(results);
    }

    /// <summary>Every collider that overlaps the box, in the order the colliders came alive.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, orientation, layerMask, triggers);
        return [.. _overlapScratch];
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Fills <paramref name="results"/> with the first colliders overlapping the box; returns how many.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation, int layerMask = Layers.DefaultQueryMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectBox(center, halfExtents, orientation, layerMask, triggers);
        return CopyOverlaps(results);
    }

    /// <summary>
    /// UseGlobal, like any other value not listed, reads QueriesHitTriggers at the time of the
    /// call, so changing that setting affects the next query.
    /// </summary>
    internal bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// A NaN distance fails the comparison with zero and is refused, while positive infinity
    /// passes. The length check keeps Normalize away from a near-zero vector: (0, 0, 0.001) has
    /// squared length 1e-6 and passes, the zero vector does not.
    /// </summary>
    private static bool ValidCast(Vector3 origin, Vector3 direction, float maxDistance) =>
        MathUtil.IsFinite(origin) && MathUtil.IsFinite(direction) && direction.LengthSquared() > 1e-12f && maxDistance > 0f;

    /// <summary>
    /// Casts with the filter it is given, which the caller must have set after flushing the world.
    /// The first cast runs without a post filter; only a ray that turns out to start inside a
    /// collider pays for a second one.
    /// </summary>
    internal bool RaycastWith(QueryFilter filter, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!ValidCast(origin, direction, maxDistance))
        {
            return false;
        }

        JVector from = origin;
        JVector along = Vector3.Normalize(direction);

        // When the mask takes in every layer in use and triggers count (or there are none), no collider
        // can be refused: the tree runs without a filter call per candidate.
        var pre = (filter.Mask & _layersInUse) == _layersInUse && (filter.HitTriggers || _triggers.Count == 0) ? null : filter.RayPre;
        if (!CastRay(from, along, maxDistance, pre, null, out var proxy, out var normal, out var lambda))
        {
            return false;
        }

        // A start inside a shape shows as zero distance together with a zero normal. Both are
        // tested because a surface touched right at the origin also has distance zero, but its
        // normal is real and the hit counts.
        if (lambda <= 0f && normal.LengthSquared() == 0f)
        {
            // Started inside a collider: cast again, passing over colliders that hold the origin.
            if (!CastRay(from, along, maxDistance, pre, filter.RayPost, out proxy, out normal, out lambda))
            {
                return false;
            }
        }

        if (proxy is not IColliderShape shape)
        {
            return false;
        }

        // The normal is used as it comes, unlike in BoxCast, where it is negated. From origin (0,
        // 1, 0) along (0, 0, 1), a lambda of 4 puts the point at (0, 1, 4).
        hit = new RaycastHit(origin + ((Vector3)along * lambda), normal, lambda, shape.Owner);
        return true;
    }

    private bool CastRay(JVector from, JVector along, float maxDistance, DynamicTree.RayCastFilterPre? pre, DynamicTree.RayCastFilterPost? post, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(from, along, pre, post, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(from, along, maxDistance, pre, post, out proxy, out normal, out lambda);

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        Flush();
        // Cleared before validation, so a refused cast leaves an empty list instead of the
        // previous query's hits.
        _hitScratch.Clear();
        if (!ValidCast(origin, direction, maxDistance))
        {
            return;
        }

        _queryFilter.Set(layerMask, HitsTriggers(triggers));
        JVector from = origin;
        JVector along = Vector3.Normalize(direction);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        // This tree query takes no distance limit, so candidates may lie beyond maxDistance; the
        // shape test below drops them.
        _world.DynamicTree.Query(ref sink, in from, in along);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape solverShape || proxy is not IColliderShape { Owner: var collider } || !_queryFilter.Accepts(collider))
            {
                continue;
            }

            // A hit at exactly maxDistance is left out. The last condition drops shapes that hold
            // the origin, by the same zero-distance, zero-normal sign that RaycastWith uses.
            if (solverShape.RayCast(from, along, out var normal, out var lambda) && lambda < maxDistance && (lambda > 0f || normal.LengthSquared() > 0f))
            {
                _hitScratch.Add(new RaycastHit(origin + ((Vector3)along * lambda), normal, lambda, collider));
            }
        }

        _hitScratch.Sort(ByDistance);
    }

    private void CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        Flush();
        _overlapScratch.Clear();
        // A radius of zero is allowed and tests a single point; negative, NaN and infinite radii
        // leave the result empty.
        if (!MathUtil.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            return;
        }

        var support = new SphereSupport(radius);
        // The cube around the sphere only preselects: a collider near a corner of it can be a
        // candidate and still fail the exact test.
        var reach = new Vector3(radius);
        CollectOverlaps(ref support, JQuaternion.Identity, center, center - reach, center + reach, layerMask, triggers);
    }

    private void CollectBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction triggers)
    {
        Flush();
        _overlapScratch.Clear();
        if (!MathUtil.IsFinite(center) || !MathUtil.IsFinite(halfExtents) || !MathUtil.IsFinite(orientation) || orientation.LengthSquared() < 1e-12f)
        {
            return;
        }

        // Unlike BoxCast, no minimum size is applied here, so zero extents stay zero.
        var half = Vector3.Abs(halfExtents);
        var turn = Quaternion.Normalize(orientation);
        var support = new BoxSupport(half);

        // The turned box's world reach along each axis.
        var m = Matrix4x4.CreateFromQuaternion(turn);
        // Each world axis sums what the three half extents contribute, taken as absolute values so
        // that the farthest corner counts. Half extents (2, 1, 1) turned 45 degrees about Y reach
        // 0.707 * 2 + 0.707 * 1, about 2.12, along X and Z, and 1 along Y.
        var reach = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        CollectOverlaps(ref support, turn, center, center - reach, center + reach, layerMask, triggers);
    }

    /// <summary>
    /// Expects a flushed world and an empty _overlapScratch. The min and max corners must enclose
    /// the whole turned shape, since a collider outside them never reaches the exact test. The
    /// struct constraint lets the support shape be passed by reference without boxing.
    /// </summary>
    private void CollectOverlaps<T>(ref T support, JQuaternion orientation, JVector position, Vector3 min, Vector3 max, int layerMask, QueryTriggerInteraction triggers)
        where T : struct, ISupportMappable
    {
        _queryFilter.Set(layerMask, HitsTriggers(triggers));
        var box = new JBoundingBox(min, max);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            // The filter runs before the costlier shape test. A collider without a body is passed
            // over because that test needs the body as well as the shape.
            if (proxy is not RigidBodyShape solverShape || proxy is not IColliderShape { Owner: var collider } || !_queryFilter.Accepts(collider) || collider.BodyOf() is not { } body)
            {
                continue;
            }

            if (ShapeQueries.Overlaps(ref support, orientation, position, solverShape, body))
            {
                _overlapScratch.Add(collider);
            }
        }

        _overlapScratch.Sort(ById);
    }

    /// <summary>
    /// Returns the number written; entries past it keep their old contents. Four overlaps and a
    /// span of ten write four and return 4, and an empty span returns 0.
    /// </summary>
    private int CopyOverlaps(Span<Collider> results)
    {
        var count = Math.Min(results.Length, _overlapScratch.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = _overlapScratch[i];
        }

        return count;
    }
}
