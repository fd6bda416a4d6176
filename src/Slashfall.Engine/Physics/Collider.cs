using System.Numerics;
using Jitter2.Collision.Shapes;
using Slashfall.Engine.Mathematics;
using Slashfall.Engine.Physics.Queries;
using Slashfall.Engine.Physics.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slashfall.Engine.Physics;

/// <summary>
/// A solid (or, with <see cref="isTrigger"/>, a trigger volume) for physics and queries. It belongs to
/// the nearest rigid body on its object or its ancestors; without one it is static. Listeners on its
/// object (and on its rigid body's object) hear its contacts.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Trigger volumes report overlaps but never push anything.</summary>
    public bool isTrigger;

    internal PhysicsWorld? World;
    internal bool Registered;
    internal bool PendingBind;
    internal bool Bound;
    internal int Id;
    internal Rigidbody? Attached;
    internal JBody? StaticBody;
    internal RigidBodyShape? Shape;
    internal int AppliedLayer;
    internal bool ShapeIsTrigger;
    internal int SyncedVersion = -1;
    internal Vector3 AppliedScale;
    internal Vector3 PlacedPosition;
    internal Quaternion PlacedRotation = Quaternion.Identity;
    internal int ScanStamp;
    internal int PairCount;

    // Swept trigger: where the body's origin stood at the end of the last step, and the transform
    // positions it passed through in the frames since (a blade moved by game code, frame by frame).
    internal bool HasSweepStart;
    internal Vector3 SweepStart;
    internal readonly List<SweepWaypoint> SweepWaypoints = [];
    internal bool SweptThisStep;

    // The step count when the physics last gave this collider a shape or a place of its own.
    internal int PlacedStamp = -1;
    internal bool TeleportPending;
    internal readonly Contacts.ContactListeners Listeners = new();

    /// <summary>The rigid body this collider moves with: the nearest one on its object or ancestors, or null.</summary>
    public Rigidbody? AttachedRigidbody => Bound ? Attached : FindRigidbody(this, requireLive: false);

    /// <summary>
    /// The collider's world-space axis-aligned box, where the physics last placed it (the last step, or
    /// when it joined); a collider outside the physics gives an empty box at its position.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            World?.Flush();
            if (Shape is null || BodyOf() is not { } body)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var orientation = body.Orientation;
            var position = body.Position;
            Shape.CalculateBoundingBox(orientation, position, out var box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; a point inside is its own answer.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        World?.Flush();
        if (Shape is null || BodyOf() is not { } body || !MathUtil.IsFinite(point))
        {
            return point;
        }

        return Queries.ShapeQueries.ClosestPoint(Shape, body, point);
    }

    /// <summary>Casts a ray against this collider alone. A ray starting inside finds nothing.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        World?.Flush();
        if (Shape is null || ray.Direction == Vector3.Zero || !MathUtil.IsFinite(ray.Origin) || !(maxDistance > 0f))
        {
            return false;
        }

        Jitter2.LinearMath.JVector origin = ray.Origin;
        Jitter2.LinearMath.JVector direction = ray.Direction;
        if (!Shape.RayCast(origin, direction, out var normal, out var lambda) || lambda >= maxDistance || (lambda <= 0f && normal.LengthSquared() == 0f))
        {
            return false;
        }

        hit = new RaycastHit(ray.GetPoint(lambda), normal, lambda, this);
        return true;
    }

    protected internal override void OnEnable() => Scene.Physics().AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>The solver body carrying this collider's shape, if it has one.</summary>
    internal JBody? BodyOf() => Attached?.Body ?? StaticBody;

    /// <summary>Builds the solver shape, placed by <paramref name="placement"/> in the body's frame.</summary>
    internal abstract RigidBodyShape CreateShape(in ShapePlacement placement);

    /// <summary>True when a shape field changed since the last <see cref="AcceptGeometry"/>.</summary>
    internal abstract bool GeometryChanged();

    internal abstract void AcceptGeometry();

    internal static Rigidbody? FindRigidbody(Collider collider, bool requireLive)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            // By index: this runs every step for colliders below their body, and a foreach over the
            // read-only list would box its enumerator each time.
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb.IsDestroyed && (!requireLive || rb.Body is not null))
                {
                    return rb;
                }
            }
        }

        return null;
    }
}
