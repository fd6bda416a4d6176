using Jitter2.Collision;
using Slashfall.Engine.Physics.Shapes;

namespace Slashfall.Engine.Physics.Queries;

/// <summary>
/// The layer and trigger test of one query, with its delegates made once. One filter serves one
/// thread at a time: the world keeps one for the main thread and one per worker in batched casts.
/// </summary>
internal sealed class QueryFilter
{
    public QueryFilter()
    {
        RayPre = Accepts;
        RayPost = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        SweepPre = Accepts;

        // A sweep that starts already touching a collider does not report it.
        SweepPost = static r => r.Lambda > 0f;
    }

    public int Mask;
    public bool HitTriggers;

    public DynamicTree.RayCastFilterPre RayPre { get; }

    /// <summary>Drops hits of rays that start inside a collider.</summary>
    public DynamicTree.RayCastFilterPost RayPost { get; }

    public DynamicTree.SweepCastFilterPre SweepPre { get; }

    public DynamicTree.SweepCastFilterPost SweepPost { get; }

    public void Set(int mask, bool hitTriggers)
    {
        Mask = mask;
        HitTriggers = hitTriggers;
    }

    public bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape && Accepts(shape.Owner);

    public bool Accepts(Collider collider) =>
        (Mask & (1 << collider.AppliedLayer)) != 0 && (HitTriggers || !collider.ShapeIsTrigger);
}
